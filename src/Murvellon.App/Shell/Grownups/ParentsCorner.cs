using System.Globalization;
using System.Numerics;
using Murvellon.DataLoader;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Platform;
using Murvellon.Tools.TranslationsManager;

using static Murvellon.Shell.ShellWidgets;

namespace Murvellon.Shell.Grownups
{
    /// <summary>The look of the grown-ups' screens.</summary>
    public static class GrownupsStyle
    {
        /// <summary>The colour of the settings entry to the parents' corner.</summary>
        public static readonly Color EntryColor = Color.FromBytes(72, 96, 168);

        /// <summary>The colour of the corner's section headings.</summary>
        public static readonly Color HeadingColor = Color.FromBytes(72, 96, 168);

        /// <summary>Height of one line of the overview, in canvas units.</summary>
        public const float LineHeight = 76f;

        /// <summary>
        /// The frame of a grown-ups' screen under <paramref name="parent"/>: a zoomed root of at least
        /// <paramref name="minSize"/> canvas units with a background that takes every tap, its own focus scope, and a
        /// header with a back button at the left and the title of <paramref name="titleKey"/>. The caller wires the back
        /// button.
        /// </summary>
        internal static (SceneObject Root, SceneObject Header, Button Back) CreateScreen(
            SceneObject parent, string name, Vector2 minSize, string titleKey, float titleSize, AssetCache assets)
        {
            var root = CreateZoomed(parent, name);
            root.GetComponent<UiZoom>()!.minSize = minSize;
            UiFactory.CreatePanel(root, "Background", ShellStyle.Background).RaycastTarget = true;
            root.AddComponent<FocusScope>();
            var header = CreateHeader(root, "Header");
            var back = CreateIconButton(header, "BackButton", assets.LoadSprite("Sprites/Icons/back"), null, ShellStyle.BackButtonColor, ShellStyle.BarButtonSize);
            PlaceAtSide(back.RectTransform, left: true, ShellStyle.BarButtonSize, ShellStyle.Margin);
            var title = CreateText(header, "Title", titleKey, titleSize, TextAnchor.MiddleCenter, ShellStyle.HeaderTextColor);
            title.RectTransform.StretchToParent(ShellStyle.BarButtonSize + (2f * ShellStyle.Margin), 0f, ShellStyle.BarButtonSize + (2f * ShellStyle.Margin), 0f);
            return (root, header, back);
        }
    }

    /// <summary>
    /// The parents' corner, reached through the parental gate: an overview of the child's stars per lesson and of every
    /// puzzle (solved or not, the runs it took, whether "find my mistake" or the whole goal was used, when it was last played), the hardest
    /// first; a control that saves the overview as a PNG picture; and the progress reset, which asks once more.
    /// </summary>
    public sealed class ParentsCorner : Component
    {
        /// <summary>The user-interface key of the picture's saved message, with {0} for the file.</summary>
        public const string SavedKey = "corner_saved";

        /// <summary>The user-interface key of the message when the picture could not be saved.</summary>
        public const string SaveFailedKey = "corner_save_failed";

        /// <summary>The screen's root, hidden while closed.</summary>
        internal SceneObject? screen;

        /// <summary>The overview's lines are made here.</summary>
        internal SceneObject? lines;

        /// <summary>The overview's scroll view, back at the top on each opening.</summary>
        internal ScrollRect? scroll;

        /// <summary>Shows how the last saving went.</summary>
        internal Label? status;

        /// <summary>All lessons.</summary>
        internal LessonsData? lessonsData;

        /// <summary>Where the picture is saved; null for the user's pictures folder (or the data folder without one).</summary>
        internal string? pictureFolder;

        /// <summary>The entry to the children on this computer, with the playing child's picture on it.</summary>
        internal Button? profilesButton;

        internal Image? profileFace;

        internal Image? profileFaceIcon;

        internal AssetCache? assets;

        /// <summary>The children on this computer, over the corner.</summary>
        internal ProfilesScreen? profiles;

        /// <summary>True while the corner is shown.</summary>
        public bool IsShown => screen?.ActiveSelf ?? false;

        /// <summary>The file the last saving wrote, or null.</summary>
        public string? LastPicture { get; private set; }

        /// <summary>Shows the corner with a fresh overview.</summary>
        public void Show()
        {
            screen?.SetActive(true);
            profiles?.Hide();
            ShowProfile();
            Refresh();
        }

        /// <summary>Hides the corner (and the profile screens over it).</summary>
        public void Hide()
        {
            profiles?.Hide();
            screen?.SetActive(false);
        }

        /// <summary>
        /// Shows the playing child's picture on the entry to the children on this computer; the entry is hidden when
        /// the game's store was not opened from a data folder (there are no profiles to manage then).
        /// </summary>
        internal void ShowProfile()
        {
            var index = DeviceSetup.Profiles;
            profilesButton?.SceneObject.SetActive(index != null);
            if (index?.Profiles.FirstOrDefault(p => p.Id == DeviceSetup.OpenProfileId) is not { } playing)
            {
                return;
            }

            if (profileFace != null)
            {
                profileFace.Color = ProfileLooks.Colour(playing.Colour);
            }

            if (profileFaceIcon != null && assets != null)
            {
                profileFaceIcon.Sprite = assets.LoadSprite(ProfileLooks.Picture(playing.Picture));
            }
        }

        /// <summary>Rebuilds the overview from the store (after a reset too).</summary>
        public void Refresh()
        {
            if (status != null)
            {
                status.Text = string.Empty;
            }

            if (lines == null)
            {
                return;
            }

            foreach (var child in lines.Children.ToList())
            {
                child.Destroy();
            }

            var lessons = lessonsData ?? new LessonsData(Array.Empty<LessonData>());
            Line(TranslationsManager.TranslateUIID("corner_stars"), heading: true);
            for (var l = 0; l < lessons.lessons.Count; l++)
            {
                var lesson = lessons.lessons[l];
                var readable = lesson.questions.Select(LessonsProgress.TryRead).OfType<DataModels.Questions.Question>().Where(q => q.IsClassicQuestion()).ToList();
                var done = readable.Count(LessonsProgress.CheckIfQuestionIsDone);
                var stars = TranslationsManager.TranslateUIID("corner_lesson_stars")
                    .Replace("{0}", done.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
                    .Replace("{1}", readable.Count.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
                Line(string.Format(CultureInfo.InvariantCulture, "{0} {1}: {2}  ·  {3}", TranslationsManager.TranslateUIID("lesson"), l + 1, TranslationsManager.TranslateCategoryID(lesson.name), stars));
            }

            Line(string.Empty);
            Line(TranslationsManager.TranslateUIID("corner_puzzles"), heading: true);
            foreach (var record in PlayRecord.ReadAll(lessons))
            {
                Line(Describe(record));
            }

            if (scroll?.Content != null)
            {
                scroll.Content.AnchoredPosition = Vector2.Zero;
                scroll.Velocity = Vector2.Zero;
            }
        }

        /// <summary>One puzzle's line, such as "Lesson 2, Puzzle 3 · not yet · runs: 7 · used "find my mistake" · last played: 2027-01-03".</summary>
        public static string Describe(PuzzleRecord record)
        {
            var parts = new List<string>
            {
                string.Format(CultureInfo.InvariantCulture, "{0} {1}, {2} {3}", TranslationsManager.TranslateUIID("lesson"), record.Lesson, TranslationsManager.TranslateUIID("question"), record.Number),
            };
            if (record.LastPlayed == null && !record.Solved)
            {
                parts.Add(TranslationsManager.TranslateUIID("corner_not_played"));
                return string.Join("  ·  ", parts);
            }

            parts.Add(TranslationsManager.TranslateUIID(record.Solved ? "corner_solved" : "corner_not_solved"));
            parts.Add(Fill("corner_runs", record.Runs.ToString(CultureInfo.InvariantCulture)));
            if (record.MistakeShown)
            {
                parts.Add(TranslationsManager.TranslateUIID("corner_mistake"));
            }

            if (record.GoalShown)
            {
                parts.Add(TranslationsManager.TranslateUIID("corner_goal"));
            }

            if (record.HintsUsed > 0)
            {
                parts.Add(Fill("corner_hints", record.HintsUsed.ToString(CultureInfo.InvariantCulture)));
            }

            if (record.LastPlayed is { } last)
            {
                parts.Add(Fill("corner_last", last.ToLocalTime().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)));
            }

            return string.Join("  ·  ", parts);
        }

        /// <summary>Saves the window with the overview as a PNG picture and says where (or that it failed).</summary>
        public void SavePicture()
        {
            string path;
            try
            {
                var folder = pictureFolder ?? DefaultPictureFolder();
                Directory.CreateDirectory(folder);
                path = Path.Combine(folder, "murvellon-progress-" + PlayRecord.Now().ToLocalTime().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".png");
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Device.Log.Error($"The folder for the progress picture could not be made: {exception.Message}", exception);
                Say(TranslationsManager.TranslateUIID(SaveFailedKey));
                return;
            }

            if (status != null)
            {
                status.Text = string.Empty;
            }

            Host.RequestScreenshot(path, saved =>
            {
                if (saved)
                {
                    LastPicture = path;
                    Device.Log.Info($"The progress picture was saved to {path}.");
                    Say(Fill(SavedKey, path));
                }
                else
                {
                    Device.Log.Error($"The progress picture could not be saved to {path}.");
                    Say(TranslationsManager.TranslateUIID(SaveFailedKey));
                }
            });
        }

        /// <summary>The translated text of <paramref name="key"/> with its "{0}" filled in.</summary>
        private static string Fill(string key, string value) => TranslationsManager.TranslateUIID(key).Replace("{0}", value, StringComparison.Ordinal);

        private static string DefaultPictureFolder()
        {
            var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
            return !string.IsNullOrEmpty(pictures) && Directory.Exists(pictures) ? pictures : Device.DataFolder;
        }

        private void Say(string text)
        {
            if (status != null)
            {
                status.Text = text;
            }
        }

        private void Line(string text, bool heading = false)
        {
            var label = CreateLabel(lines!, "Line", text, heading ? 56f : 46f, TextAnchor.MiddleLeft, heading ? GrownupsStyle.HeadingColor : ShellStyle.TitleColor);
            label.RaycastTarget = false;
            var item = label.SceneObject.AddComponent<LayoutElement>();
            item.PreferredHeight = GrownupsStyle.LineHeight;
            item.MinHeight = GrownupsStyle.LineHeight;
        }
    }
}

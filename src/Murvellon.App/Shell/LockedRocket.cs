using System.Globalization;
using System.Numerics;
using Murvellon.DataLoader;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.ResourceStorage.UserData;
using Murvellon.Tools.TranslationsManager;

using static Murvellon.Shell.ShellWidgets;

namespace Murvellon.Shell
{
    /// <summary>
    /// The reward rocket while it is locked: in the toolbar, where the rocket button stands once it is earned, a grey
    /// rocket with a lock, "Solve all the puzzles in lessons 1–7 to fly the rocket!" beside it and how many of the seven
    /// reward lessons are done ("3/7"). A tap on it says the line again: the menu's notice shows it and its clip is read
    /// aloud when there is one. It shows exactly while the <see cref="GameLoader"/>'s button is hidden; the unlock rule
    /// and the unlocked button are the loader's alone.
    /// </summary>
    public sealed class LockedRocket : Component
    {
        /// <summary>The user-interface key of the line.</summary>
        public const string LineKey = "menu_reward_locked";

        /// <summary>The user-interface key of the lessons done, with {0} for their number.</summary>
        public const string ProgressKey = "menu_reward_progress";

        /// <summary>The locked rocket's width in the toolbar, in canvas units.</summary>
        public const float Width = 520f;

        /// <summary>The side of the greyed rocket.</summary>
        public const float RocketSize = 120f;

        /// <summary>The colour of the greyed rocket (the grey of a disabled button).</summary>
        public static readonly Color LockedColor = new(0.5f, 0.5f, 0.5f, 1f);

        /// <summary>The reward button's loader, whose shown state and reward lessons this follows.</summary>
        internal GameLoader? loader;

        /// <summary>The locked rocket's item in the toolbar.</summary>
        internal SceneObject? item;

        /// <summary>The line beside the rocket.</summary>
        internal Label? line;

        /// <summary>How many lessons are done.</summary>
        internal Label? progress;

        /// <summary>The menu's notice, which says the line again on a tap.</summary>
        internal MenuNotice? notice;

        /// <summary>True while the locked rocket shows.</summary>
        public bool IsShown => item?.ActiveSelf ?? false;

        /// <summary>How many of the seven reward lessons were done when it last looked.</summary>
        public int LessonsDone { get; private set; }

        /// <summary>
        /// Adds the locked rocket to the toolbar right after the reward button's item (<paramref name="rewardItem"/>),
        /// following <paramref name="loader"/>.
        /// </summary>
        public static LockedRocket AddTo(SceneObject rewardItem, GameLoader loader, MenuNotice notice, AssetCache assets)
        {
            ArgumentNullException.ThrowIfNull(rewardItem);
            var toolbar = rewardItem.Parent ?? throw new InvalidOperationException("The reward button's item stands in no toolbar.");
            var item = toolbar.CreateChild("LockedRocket", ui: true);
            item.SetSiblingIndex(rewardItem.SiblingIndex + 1);
            item.RectTransform.SizeDelta = new Vector2(Width, ShellStyle.FooterHeight - 40f);

            var button = CreateIconButton(item, "LockedRocketButton", assets.LoadSprite("Sprites/Icons/rocket"), null, LockedColor, RocketSize);
            button.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(RocketSize, RocketSize), new Vector2(0f, 0.5f), new Vector2(0f, 10f));
            if (button.SceneObject.FindChild("Icon")?.GetComponent<Image>() is { } icon)
            {
                icon.Color = Color.FromBytes(225, 225, 225).WithAlpha(0.8f);
            }

            DrawLock(button.SceneObject);
            var textLeft = RocketSize + 30f;
            var line = CreateText(item, "Line", LineKey, ShellStyle.MinTextSize, TextAnchor.LowerLeft, ShellStyle.TitleColor);
            line.RaycastTarget = false;
            line.RectTransform.AnchorMin = new Vector2(0f, 0.32f);
            line.RectTransform.AnchorMax = Vector2.One;
            line.RectTransform.OffsetMin = new Vector2(textLeft, 0f);
            line.RectTransform.OffsetMax = Vector2.Zero;
            var progress = CreateLabel(item, "Progress", string.Empty, 42f, TextAnchor.UpperLeft, ShellStyle.TitleColor);
            progress.RaycastTarget = false;
            progress.RectTransform.AnchorMin = Vector2.Zero;
            progress.RectTransform.AnchorMax = new Vector2(1f, 0.32f);
            progress.RectTransform.OffsetMin = new Vector2(textLeft, 0f);
            progress.RectTransform.OffsetMax = new Vector2(0f, -6f);

            var locked = toolbar.AddComponent<LockedRocket>();
            locked.loader = loader;
            locked.item = item;
            locked.line = line;
            locked.progress = progress;
            locked.notice = notice;
            button.OnClick.AddListener(locked.SayLine);
            locked.Follow();
            return locked;
        }

        /// <summary>
        /// How many of the seven reward lessons are done: a lesson counts once none of its classic puzzles has 0 points
        /// (as the unlock rule looks at them); one that is not set, or holds a document that cannot be read, is not done.
        /// </summary>
        public static int CountDone(IEnumerable<LessonData?> lessons) =>
            lessons.Count(lesson => lesson != null && lesson.questions.All(document =>
                LessonsProgress.TryRead(document) is { } question && (!question.IsClassicQuestion() || QuestionsPointsManager.GetQuestionPoints(question) != 0)));

        /// <summary>Says the line again: the notice shows it and its clip is read aloud where there is one.</summary>
        public void SayLine()
        {
            var text = TranslationsManager.TranslateUIID(LineKey);
            notice?.Show(LineKey);
            ReadAloud.Of(Host).Speak(text);
        }

        /// <summary>Counts the lessons done again each time the menu is shown.</summary>
        protected override void OnEnabled() => Refresh();

        /// <summary>
        /// The line is about the rocket on the lesson menu: when the menu gives way (a lesson's list opened), a notice
        /// still saying it goes too, rather than standing over the list for its seconds.
        /// </summary>
        protected override void OnDisabled()
        {
            if (notice is { IsShown: true } && notice.Text == TranslationsManager.TranslateUIID(LineKey))
            {
                notice.Hide();
            }
        }

        /// <summary>Shows the locked rocket exactly while the reward button is hidden.</summary>
        protected override void OnUpdate() => Follow();

        private void Follow()
        {
            var locked = loader is { IsShown: false };
            if (item != null && item.ActiveSelf != locked)
            {
                item.SetActive(locked);
                if (locked)
                {
                    Refresh();
                }
            }
        }

        private void Refresh()
        {
            if (loader == null)
            {
                return;
            }

            LessonsDone = CountDone(loader.RewardLessons);
            if (progress != null)
            {
                progress.Text = TranslationsManager.TranslateUIID(ProgressKey).Replace("{0}", LessonsDone.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
            }
        }

        /// <summary>A padlock at the lower right of the rocket: a dark body with a keyhole under a ring.</summary>
        private static void DrawLock(SceneObject button)
        {
            var badge = button.CreateChild("Lock", ui: true);
            badge.RectTransform.Place(new Vector2(1f, 0f), new Vector2(56f, 64f), new Vector2(1f, 0f), new Vector2(12f, -8f));
            var shackle = UiFactory.CreateImage(badge, "Shackle", null, new Vector2(34f, 40f));
            shackle.Color = Color.Clear;
            shackle.OutlineColor = Color.FromBytes(70, 64, 90);
            shackle.OutlineThickness = 8f;
            shackle.CornerRadius = 17f;
            shackle.RaycastTarget = false;
            shackle.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(34f, 40f), new Vector2(0.5f, 1f), Vector2.Zero);
            var body = UiFactory.CreateImage(badge, "Body", null, new Vector2(54f, 38f));
            body.Color = Color.FromBytes(70, 64, 90);
            body.CornerRadius = 10f;
            body.OutlineColor = Color.White;
            body.OutlineThickness = 3f;
            body.RaycastTarget = false;
            body.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(54f, 38f), new Vector2(0.5f, 0f), Vector2.Zero);
            var hole = UiFactory.CreateImage(body.SceneObject, "Keyhole", null, new Vector2(10f, 18f));
            hole.Color = Color.FromBytes(255, 214, 90);
            hole.CornerRadius = 5f;
            hole.RaycastTarget = false;
        }
    }
}

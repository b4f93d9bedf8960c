using System.Globalization;
using System.Numerics;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Platform;
using Murvellon.Tools.TranslationsManager;

using static Murvellon.Shell.ShellWidgets;

namespace Murvellon.Shell.Grownups
{
    /// <summary>
    /// The children on this computer, reached from the parents' corner (so only through the parental gate): one row per
    /// profile with its picture, its name and the controls to change it or delete it, and "Add a child" while there are
    /// fewer than <see cref="ProfileIndex.MaxProfiles"/>. Deleting asks first, in the game's language, with the child's
    /// picture, what goes; the last profile has no delete control. Deleting the profile that is playing opens another
    /// one's store and starts the game again at the picture row.
    /// </summary>
    public sealed class ProfilesScreen : Component
    {
        /// <summary>The height of one child's row, in canvas units.</summary>
        public const float RowHeight = 150f;

        /// <summary>The scene the game starts again on after the playing profile was deleted.</summary>
        internal string restartScene = Murvellon.App.Scenes.StartScene.Name;

        /// <summary>The screen's root, hidden while closed.</summary>
        internal SceneObject? screen;

        /// <summary>The rows are made here.</summary>
        internal SceneObject? list;

        /// <summary>Adds a child; hidden when the computer has the most profiles.</summary>
        internal Button? addButton;

        /// <summary>Says that no more children can be added, where the add control was.</summary>
        internal Label? fullText;

        /// <summary>The editor for a new child's or a changed child's picture, colour and name.</summary>
        internal ProfileEditor? editor;

        /// <summary>The delete question's layer, its picture of the child and the child's name.</summary>
        internal SceneObject? confirm;

        internal Image? confirmPicture;

        internal Image? confirmIcon;

        internal Label? confirmName;

        internal AssetCache? assets;

        /// <summary>Called after any change, so the corner can show the playing child's picture again.</summary>
        internal Action? changed;

        /// <summary>The profile the delete question is about, or null.</summary>
        public int? Deleting { get; private set; }

        /// <summary>True while the screen (or the editor or the question over it) is shown.</summary>
        public bool IsShown => screen?.ActiveSelf ?? false;

        /// <summary>True while the delete question is shown.</summary>
        public bool IsAsking => confirm?.ActiveSelf ?? false;

        /// <summary>The profiles of the running game; null when the store was not opened from a data folder.</summary>
        internal static ProfileIndex? Index => DeviceSetup.Profiles;

        /// <summary>Shows the list of children.</summary>
        public void Show()
        {
            screen?.SetActive(true);
            confirm?.SetActive(false);
            editor?.Close();
            Refresh();
        }

        /// <summary>Hides the screen and whatever is over it.</summary>
        public void Hide()
        {
            confirm?.SetActive(false);
            editor?.Close();
            screen?.SetActive(false);
        }

        /// <summary>Rebuilds the rows from the profile index.</summary>
        public void Refresh()
        {
            if (list == null)
            {
                return;
            }

            foreach (var child in list.Children.ToList())
            {
                child.Destroy();
            }

            var profiles = Index?.Profiles ?? Array.Empty<Profile>();
            foreach (var profile in profiles)
            {
                Row(profile, profiles.Count > 1);
            }

            var canAdd = Index?.CanAdd ?? false;
            addButton?.SceneObject.SetActive(canAdd);
            fullText?.SceneObject.SetActive(Index != null && !canAdd);
            changed?.Invoke();
        }

        /// <summary>Opens the editor for a new child, with a picture and a colour no other child has yet.</summary>
        public void StartAdd()
        {
            if (Index is not { CanAdd: true } index)
            {
                return;
            }

            var picture = Enumerable.Range(0, ProfileLooks.Pictures.Length).FirstOrDefault(i => index.Profiles.All(p => p.Picture != i));
            var colour = Enumerable.Range(0, ProfileLooks.Colours.Length).FirstOrDefault(i => index.Profiles.All(p => p.Colour != i));
            editor?.Open(null, picture, colour, null);
        }

        /// <summary>Opens the editor on a child's picture, colour and name.</summary>
        public void StartChange(int id)
        {
            if (Index?.Profiles.FirstOrDefault(p => p.Id == id) is { } profile)
            {
                editor?.Open(id, profile.Picture, profile.Colour, profile.Name);
            }
        }

        /// <summary>Keeps what the editor holds: a new profile, or the changed one; then shows the list again.</summary>
        internal void Save(int? id, int picture, int colour, string? name)
        {
            if (Index is not { } index)
            {
                return;
            }

            try
            {
                if (id is { } existing)
                {
                    index.Change(existing, picture, colour, name);
                    Device.Log.Info($"Profile {existing} was changed.");
                }
                else if (index.Add(picture, colour, name) is { } added)
                {
                    Device.Log.Info($"Profile {added.Id} was added.");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Device.Log.Error("The profile index could not be written; the change is kept until the game ends.", e);
            }

            editor?.Close();
            Refresh();
        }

        /// <summary>Asks whether to delete a child's profile; nothing happens for the last one.</summary>
        public void AskDelete(int id)
        {
            if (Index is not { } index || index.Profiles.Count <= 1 || index.Profiles.FirstOrDefault(p => p.Id == id) is not { } profile)
            {
                return;
            }

            Deleting = id;
            if (confirmPicture != null)
            {
                confirmPicture.Color = ProfileLooks.Colour(profile.Colour);
            }

            if (confirmIcon != null && assets != null)
            {
                confirmIcon.Sprite = assets.LoadSprite(ProfileLooks.Picture(profile.Picture));
            }

            if (confirmName != null)
            {
                confirmName.Text = profile.Name ?? string.Empty;
            }

            confirm?.SetActive(true);
        }

        /// <summary>The question's no: nothing is deleted.</summary>
        public void CancelDelete()
        {
            Deleting = null;
            confirm?.SetActive(false);
        }

        /// <summary>
        /// The question's yes: deletes the profile and its store file. When it is the profile playing now, another
        /// profile's store is opened first (so the deleted store is closed) and the game starts again.
        /// </summary>
        public void ConfirmDelete()
        {
            confirm?.SetActive(false);
            if (Deleting is not { } id || Index is not { } index)
            {
                return;
            }

            Deleting = null;
            var playing = DeviceSetup.OpenProfileId == id;
            if (playing)
            {
                var next = index.Profiles.First(p => p.Id != id).Id;
                if (!DeviceSetup.OpenProfile(next))
                {
                    Device.Log.Error($"Profile {id} was not deleted: profile {next} could not be opened in its place.");
                    return;
                }

                LanguageSetting.ApplyProfile();
            }

            try
            {
                if (index.Delete(id, Device.Log))
                {
                    Device.Log.Info($"Profile {id} and its store were deleted.");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Device.Log.Error($"The profile index could not be written; profile {id} is still listed.", e);
            }

            if (playing && Host.Scenes.IsRegistered(restartScene))
            {
                Host.Scenes.Load(restartScene);
                return;
            }

            Refresh();
        }

        /// <summary>
        /// The back key: the question or the editor closes first (Backspace in the editor takes back a letter, which the
        /// editor does itself), then the list. False when the screen is not shown.
        /// </summary>
        internal bool Back()
        {
            if (!IsShown)
            {
                return false;
            }

            if (IsAsking)
            {
                CancelDelete();
            }
            else if (editor is { IsOpen: true })
            {
                if (Host.Input.WasKeyPressed(Murvellon.Engine.Input.Key.Escape))
                {
                    editor.Close();
                }
            }
            else
            {
                Hide();
            }

            return true;
        }

        private void Row(Profile profile, bool deletable)
        {
            var number = profile.Id.ToString(CultureInfo.InvariantCulture);
            var row = list!.CreateChild("Child" + number, ui: true);
            var item = row.AddComponent<LayoutElement>();
            item.PreferredHeight = RowHeight;
            item.MinHeight = RowHeight;
            SettingsBuilder.Card(row, ShellStyle.CardColor);

            var picture = UiFactory.CreatePanel(row, "Picture", ProfileLooks.Colour(profile.Colour), ShellStyle.ButtonCornerRadius);
            picture.RaycastTarget = false;
            picture.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(RowHeight - 24f, RowHeight - 24f), new Vector2(0f, 0.5f), new Vector2(16f, 0f));
            if (assets != null)
            {
                var icon = UiFactory.CreateImage(picture.SceneObject, "Icon", assets.LoadSprite(ProfileLooks.Picture(profile.Picture)), new Vector2(RowHeight - 52f, RowHeight - 52f));
                icon.PreserveAspect = true;
                icon.RaycastTarget = false;
            }

            var name = profile.Name ?? TranslationsManager.TranslateUIID("profile_no_name");
            if (DeviceSetup.OpenProfileId == profile.Id)
            {
                name += "  ·  " + TranslationsManager.TranslateUIID("profile_playing_now");
            }

            var label = CreateLabel(row, "Name", name, 52f, TextAnchor.MiddleLeft, profile.Name == null ? ShellStyle.TextColor : ShellStyle.TitleColor);
            label.RaycastTarget = false;
            label.RectTransform.StretchToParent(RowHeight + 20f, 0f, 2f * (RowHeight + 8f), 0f);

            var change = CreateIconButton(row, "ChangeButton", assets?.LoadSprite("Sprites/Icons/settings"), null, GrownupsStyle.EntryColor, RowHeight - 30f);
            change.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(RowHeight - 30f, RowHeight - 30f), new Vector2(1f, 0.5f), new Vector2(-(RowHeight + 16f), 0f));
            var id = profile.Id;
            change.OnClick.AddListener(() => StartChange(id));
            if (deletable)
            {
                var delete = CreateIconButton(row, "DeleteButton", assets?.LoadSprite("Sprites/Icons/trash"), null, SettingsStyle.DangerColor, RowHeight - 30f);
                delete.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(RowHeight - 30f, RowHeight - 30f), new Vector2(1f, 0.5f), new Vector2(-16f, 0f));
                delete.OnClick.AddListener(() => AskDelete(id));
            }
        }
    }
}

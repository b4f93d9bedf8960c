using System.Numerics;
using Murvellon.DataLoader;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

using static Murvellon.Shell.ShellWidgets;

namespace Murvellon.Shell.Grownups
{
    /// <summary>The parents' corner's parts.</summary>
    public sealed record ParentsCornerParts(ParentsCorner Corner, Button BackButton, Button SavePicture, Button Reset, Button ProfilesButton, ProfilesParts Profiles);

    /// <summary>
    /// Builds the parents' corner over the menu: a header with back and the title, the overview in a scroll view, and a
    /// bar with "save as picture" and the progress reset (red) under a line for the saving's outcome; between the header
    /// and the overview, the entry to the children on this computer (with the playing child's picture), whose screens
    /// lie over the corner.
    /// </summary>
    public static class ParentsCornerBuilder
    {
        /// <summary>The height of the corner's bottom bar, in canvas units.</summary>
        public const float BarHeight = 200f;

        /// <summary>The height of the entry to the children on this computer, in canvas units.</summary>
        public const float ProfilesButtonHeight = 130f;

        /// <summary>Builds the corner under <paramref name="parent"/>, hidden.</summary>
        public static ParentsCornerParts Build(SceneObject parent, AssetCache assets, LessonsData? lessons)
        {
            var (root, header, back) = GrownupsStyle.CreateScreen(parent, "ParentsCorner", new Vector2(1080f, 1200f), "corner_title", 80f, assets);
            var corner = root.AddComponent<ParentsCorner>();
            corner.screen = root;
            corner.lessonsData = lessons;
            back.OnClick.AddListener(corner.Hide);

            var profilesButton = CreateIconButton(root, "ProfilesButton", null, "profile_title", GrownupsStyle.EntryColor, ProfilesButtonHeight);
            PlaceStrip(profilesButton.RectTransform, top: true, ProfilesButtonHeight, ShellStyle.HeaderHeight + 20f);
            profilesButton.RectTransform.SizeDelta = new Vector2(-2f * ShellStyle.Margin, ProfilesButtonHeight);
            var face = UiFactory.CreatePanel(profilesButton.SceneObject, "Face", Color.White, 22f);
            face.RaycastTarget = false;
            face.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(ProfilesButtonHeight - 24f, ProfilesButtonHeight - 24f), new Vector2(0f, 0.5f), new Vector2(14f, 0f));
            var faceIcon = UiFactory.CreateImage(face.SceneObject, "Icon", null, new Vector2(ProfilesButtonHeight - 44f, ProfilesButtonHeight - 44f));
            faceIcon.PreserveAspect = true;
            faceIcon.RaycastTarget = false;
            if (profilesButton.SceneObject.FindChild("Text") is { } profilesText)
            {
                profilesText.RectTransform.StretchToParent(ProfilesButtonHeight + 10f, 8f, 24f, 8f);
            }

            corner.profilesButton = profilesButton;
            corner.profileFace = face;
            corner.profileFaceIcon = faceIcon;
            corner.assets = assets;

            var scroll = CreateCodeScroll(root, "Overview", BarHeight + 90f, ShellStyle.HeaderHeight + ProfilesButtonHeight + 40f, "OverviewScroll", 4f, 28f);
            ((Image)scroll.SceneObject.Parent!.GetComponent<Image>()!).Color = ShellStyle.CardColor;
            corner.lines = scroll.Content!.SceneObject;
            corner.scroll = scroll;

            var status = CreateLabel(root, "Status", string.Empty, 36f, TextAnchor.MiddleCenter, ShellStyle.TextColor);
            PlaceStrip(status.RectTransform, top: false, 80f, BarHeight);
            corner.status = status;

            var bar = root.CreateChild("Bar", ui: true);
            PlaceStrip(bar.RectTransform, top: false, BarHeight, 0f);
            var row = bar.AddComponent<HorizontalLayoutGroup>();
            row.ChildAlignment = TextAnchor.MiddleCenter;
            row.Spacing = ShellStyle.Spacing;
            row.ChildControlWidth = false;
            row.ChildControlHeight = false;
            row.Padding = Padding.All(16f);
            var save = CreateIconButton(bar, "SavePictureButton", assets.LoadSprite("Sprites/Icons/yes"), "corner_save_picture", ShellStyle.NextButtonColor, 160f);
            save.RectTransform.SizeDelta = new Vector2(480f, 160f);
            save.OnClick.AddListener(corner.SavePicture);
            var reset = CreateIconButton(bar, "ResetButton", assets.LoadSprite("Sprites/Icons/trash"), "corner_reset", SettingsStyle.DangerColor, 160f);
            reset.RectTransform.SizeDelta = new Vector2(480f, 160f);
            var profiles = ProfilesScreenBuilder.Build(root, assets);
            profiles.Screen.changed = corner.ShowProfile;
            profilesButton.OnClick.AddListener(profiles.Screen.Show);
            corner.profiles = profiles.Screen;
            root.SetActive(false);
            return new ParentsCornerParts(corner, back, save, reset, profilesButton, profiles);
        }
    }
}

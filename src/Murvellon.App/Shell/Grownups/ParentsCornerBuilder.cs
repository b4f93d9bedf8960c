using System.Numerics;
using Murvellon.DataLoader;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

using static Murvellon.Shell.ShellWidgets;

namespace Murvellon.Shell.Grownups
{
    /// <summary>The parents' corner's parts.</summary>
    public sealed record ParentsCornerParts(ParentsCorner Corner, Button BackButton, Button SavePicture, Button Reset);

    /// <summary>
    /// Builds the parents' corner over the menu: a header with back and the title, the overview in a scroll view, and a
    /// bar with "save as picture" and the progress reset (red) under a line for the saving's outcome.
    /// </summary>
    public static class ParentsCornerBuilder
    {
        /// <summary>The height of the corner's bottom bar, in canvas units.</summary>
        public const float BarHeight = 200f;

        /// <summary>Builds the corner under <paramref name="parent"/>, hidden.</summary>
        public static ParentsCornerParts Build(SceneObject parent, AssetCache assets, LessonsData? lessons)
        {
            var root = CreateZoomed(parent, "ParentsCorner");
            root.GetComponent<UiZoom>()!.minSize = new Vector2(1080f, 1200f);
            UiFactory.CreatePanel(root, "Background", ShellStyle.Background).RaycastTarget = true;
            root.AddComponent<FocusScope>();
            var corner = root.AddComponent<ParentsCorner>();
            corner.screen = root;
            corner.lessonsData = lessons;

            var header = CreateHeader(root, "Header");
            var back = CreateIconButton(header, "BackButton", assets.LoadSprite("Sprites/Icons/back"), null, ShellStyle.BackButtonColor, ShellStyle.BarButtonSize);
            PlaceAtSide(back.RectTransform, left: true, ShellStyle.BarButtonSize, ShellStyle.Margin);
            back.OnClick.AddListener(corner.Hide);
            var title = CreateText(header, "Title", "corner_title", 80f, TextAnchor.MiddleCenter, ShellStyle.HeaderTextColor);
            title.RectTransform.StretchToParent(ShellStyle.BarButtonSize + (2f * ShellStyle.Margin), 0f, ShellStyle.BarButtonSize + (2f * ShellStyle.Margin), 0f);

            var scroll = CreateCodeScroll(root, "Overview", BarHeight + 90f, ShellStyle.HeaderHeight + ShellStyle.Margin, "OverviewScroll", 4f, 28f);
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
            root.SetActive(false);
            return new ParentsCornerParts(corner, back, save, reset);
        }
    }
}

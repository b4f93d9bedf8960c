using System.Numerics;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Tools.TranslationsManager;

namespace Murvellon.Shell
{
    /// <summary>The shell's shared pieces: buttons, texts, headers and placements that every screen builder uses.</summary>
    internal static class ShellWidgets
    {
        internal static void ShowPicture(Image image, Sprite? sprite, Color color)
        {
            image.Sprite = sprite;
            image.PreserveAspect = sprite != null;
            image.Color = color;
            image.CornerRadius = sprite == null ? ShellStyle.StarSize / 2f : 0f;
            image.RaycastTarget = false;
        }

        /// <summary>An object filling its parent that grows its contents in a wide window.</summary>
        internal static SceneObject CreateZoomed(SceneObject parent, string name)
        {
            var zoomed = parent.CreateChild(name, ui: true);
            zoomed.RectTransform.StretchToParent();
            zoomed.AddComponent<UiZoom>();
            return zoomed;
        }

        /// <summary>
        /// A rounded, code-coloured area named <paramref name="name"/>, inset by the margin at the sides and by
        /// <paramref name="bottom"/> and <paramref name="top"/> canvas units, holding a scroll view for lines of text.
        /// </summary>
        internal static ScrollRect CreateCodeScroll(SceneObject parent, string name, float bottom, float top, string scrollName, float spacing, float padding)
        {
            var area = parent.CreateChild(name, ui: true);
            area.RectTransform.StretchToParent(ShellStyle.Margin, bottom, ShellStyle.Margin, top);
            var background = area.AddComponent<Image>();
            background.Color = ShellStyle.CodeBackground;
            background.CornerRadius = 24f;
            return UiFactory.CreateScrollView(area, scrollName, spacing, Padding.All(padding));
        }

        /// <summary>A shaded overlay filling its parent (zoomed in a wide window) with a rounded box, the panel's "Box", in it.</summary>
        internal static (SceneObject Root, SceneObject Box) CreateDialog(SceneObject parent, string name)
        {
            var root = CreateZoomed(parent, name);
            root.AddComponent<Image>().Color = ShellStyle.OverlayShade;
            var box = root.CreateChild("Box", ui: true);
            box.RectTransform.AnchorMin = new Vector2(0.05f, 0.06f);
            box.RectTransform.AnchorMax = new Vector2(0.95f, 0.94f);
            box.RectTransform.SizeDelta = Vector2.Zero;
            var boxImage = box.AddComponent<Image>();
            boxImage.Color = ShellStyle.PanelColor;
            boxImage.CornerRadius = ShellStyle.CardCornerRadius;
            return (root, box);
        }

        internal static SceneObject CreateHeader(SceneObject panel, string name)
        {
            var header = panel.CreateChild(name, ui: true);
            PlaceStrip(header.RectTransform, top: true, ShellStyle.HeaderHeight, 0f);
            header.AddComponent<Image>().Color = ShellStyle.HeaderColor;
            return header;
        }

        /// <summary>A disabled-for-now menu button: a round icon with its caption below.</summary>
        internal static Button CreateToolButton(SceneObject parent, string name, Sprite? icon, string captionKey)
        {
            var item = parent.CreateChild(name, ui: true);
            item.RectTransform.SizeDelta = new Vector2(230f, ShellStyle.FooterHeight - 40f);
            var button = CreateIconButton(item, "Icon", icon, null, ShellStyle.PlaceholderColor, ShellStyle.BarButtonSize);
            button.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(ShellStyle.BarButtonSize, ShellStyle.BarButtonSize), new Vector2(0.5f, 1f));
            var caption = CreateText(item, "Caption", captionKey, ShellStyle.MinTextSize, TextAnchor.UpperCenter, ShellStyle.TextColor);
            caption.RectTransform.StretchToParent(0f, 0f, 0f, ShellStyle.BarButtonSize + 6f);
            return button;
        }

        /// <summary>A rounded button with an icon and, when a key is given, a translated text beside it.</summary>
        internal static Button CreateIconButton(SceneObject parent, string name, Sprite? icon, string? textKey, Color color, float height)
        {
            var sceneObject = parent.CreateChild(name, ui: true);
            sceneObject.RectTransform.SizeDelta = new Vector2(height, height);
            var image = sceneObject.AddComponent<Image>();
            image.Color = color;
            image.CornerRadius = ShellStyle.ButtonCornerRadius;
            var button = sceneObject.AddComponent<Button>();
            button.TargetGraphic = image;
            var iconSize = height * 0.62f;
            if (icon != null)
            {
                var picture = sceneObject.CreateChild("Icon", ui: true).AddComponent<Image>();
                picture.Sprite = icon;
                picture.PreserveAspect = true;
                picture.RaycastTarget = false;
                var anchor = textKey == null ? new Vector2(0.5f, 0.5f) : new Vector2(0f, 0.5f);
                picture.RectTransform.Place(anchor, new Vector2(iconSize, iconSize), anchor, textKey == null ? Vector2.Zero : new Vector2(height * 0.19f, 0f));
            }

            if (textKey != null)
            {
                var label = CreateText(sceneObject, "Text", textKey, height * 0.36f, TextAnchor.MiddleCenter, Color.White);
                label.RectTransform.StretchToParent(icon != null ? iconSize + (height * 0.25f) : 24f, 8f, 24f, 8f);
            }

            return button;
        }

        /// <summary>A text whose translation is put in when it starts.</summary>
        internal static Label CreateText(SceneObject parent, string name, string key, float size, TextAnchor alignment, Color color)
        {
            var label = CreateLabel(parent, name, string.Empty, size, alignment, color);
            label.SceneObject.AddComponent<TranslationUI>().nameIdToTranslate = key;
            return label;
        }

        internal static Label CreateLabel(SceneObject parent, string name, string text, float size, TextAnchor alignment, Color color)
        {
            var label = UiFactory.CreateLabel(parent, name, text, size, alignment);
            label.Color = color;
            label.BestFit = true;
            label.MinFontSize = Math.Min(size, ShellStyle.MinTextSize);
            return label;
        }

        /// <summary>Places a rectangle along the left or right edge of its parent, as tall as the parent less margins.</summary>
        internal static void PlaceAtSide(RectTransform rect, bool left, float width, float margin)
        {
            rect.AnchorMin = new Vector2(left ? 0f : 1f, 0f);
            rect.AnchorMax = new Vector2(left ? 0f : 1f, 1f);
            rect.Pivot = new Vector2(left ? 0f : 1f, 0.5f);
            rect.SizeDelta = new Vector2(width, -2f * 20f);
            rect.AnchoredPosition = new Vector2(left ? margin : -margin, 0f);
        }

        /// <summary>Places a full-width strip of a height at the top or the bottom of its parent.</summary>
        internal static void PlaceStrip(RectTransform rect, bool top, float height, float margin)
        {
            rect.AnchorMin = new Vector2(0f, top ? 1f : 0f);
            rect.AnchorMax = new Vector2(1f, top ? 1f : 0f);
            rect.Pivot = new Vector2(0.5f, top ? 1f : 0f);
            rect.SizeDelta = new Vector2(-2f * margin, height);
            rect.AnchoredPosition = new Vector2(0f, top ? -margin : margin);
        }
    }
}

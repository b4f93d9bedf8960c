using System.Numerics;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;

namespace Murvellon.Engine.Ui
{
    /// <summary>
    /// Builds the common interface pieces with a friendly default look (rounded shapes, big touch targets). Each
    /// method returns the main component; its object is a child at the end of the given parent.
    /// </summary>
    public static class UiFactory
    {
        /// <summary>A top-level canvas covering the window, scaled from 1080 × 1920.</summary>
        public static Canvas CreateCanvas(Scene scene, string name, int sortOrder = 0)
        {
            var canvas = scene.CreateUiObject(name).AddComponent<Canvas>();
            canvas.SortOrder = sortOrder;
            return canvas;
        }

        /// <summary>An empty interface object filling its parent.</summary>
        public static RectTransform CreateArea(SceneObject parent, string name)
        {
            var rect = parent.CreateChild(name, ui: true).RectTransform;
            rect.StretchToParent();
            return rect;
        }

        /// <summary>A coloured (optionally rounded) rectangle filling its parent.</summary>
        public static Image CreatePanel(SceneObject parent, string name, Color color, float cornerRadius = 0f)
        {
            var image = parent.CreateChild(name, ui: true).AddComponent<Image>();
            image.RectTransform.StretchToParent();
            image.Color = color;
            image.CornerRadius = cornerRadius;
            return image;
        }

        /// <summary>
        /// An image of <paramref name="sprite"/> at <paramref name="size"/> (canvas units) centred in the parent,
        /// keeping the sprite's proportions; without a sprite, a white rectangle.
        /// </summary>
        public static Image CreateImage(SceneObject parent, string name, Sprite? sprite, Vector2 size)
        {
            var image = parent.CreateChild(name, ui: true).AddComponent<Image>();
            image.RectTransform.SizeDelta = size;
            image.Sprite = sprite;
            image.PreserveAspect = sprite != null;
            return image;
        }

        /// <summary>A text filling its parent.</summary>
        public static Label CreateLabel(SceneObject parent, string name, string text, float fontSize = 48f, TextAnchor alignment = TextAnchor.MiddleCenter)
        {
            var label = parent.CreateChild(name, ui: true).AddComponent<Label>();
            label.RectTransform.StretchToParent();
            label.Text = text;
            label.FontSize = fontSize;
            label.Alignment = alignment;
            return label;
        }

        /// <summary>A rounded button with a text; the text's object is named "Text".</summary>
        public static Button CreateButton(SceneObject parent, string name, string text, Color color, Vector2 size, Action? onClick = null)
        {
            var sceneObject = parent.CreateChild(name, ui: true);
            sceneObject.RectTransform.SizeDelta = size;
            var image = sceneObject.AddComponent<Image>();
            image.Color = color;
            image.CornerRadius = Math.Min(size.X, size.Y) * 0.25f;
            var button = sceneObject.AddComponent<Button>();
            button.TargetGraphic = image;
            var label = CreateLabel(sceneObject, "Text", text, Math.Min(56f, size.Y * 0.42f));
            label.Color = Color.White;
            label.BestFit = true;
            label.RectTransform.StretchToParent(16f, 8f, 16f, 8f);
            if (onClick != null)
            {
                button.OnClick.AddListener(onClick);
            }

            return button;
        }

        /// <summary>A horizontal slider with a track, a fill and a round handle.</summary>
        public static Slider CreateSlider(SceneObject parent, string name, Vector2 size, Color fillColor)
        {
            var sceneObject = parent.CreateChild(name, ui: true);
            sceneObject.RectTransform.SizeDelta = size;
            var track = sceneObject.AddComponent<Image>();
            track.Color = new Color(0.85f, 0.85f, 0.85f);
            track.CornerRadius = size.Y / 2f;
            var fill = CreatePanel(sceneObject, "Fill", fillColor, size.Y / 2f);
            fill.RaycastTarget = false;
            var handle = sceneObject.CreateChild("Handle", ui: true);
            handle.RectTransform.SizeDelta = new Vector2(size.Y * 1.4f, size.Y * 1.4f);
            var knob = handle.AddComponent<Image>();
            knob.Color = Color.White;
            knob.CornerRadius = size.Y * 0.7f;
            knob.OutlineColor = fillColor;
            knob.OutlineThickness = 4f;
            var slider = sceneObject.AddComponent<Slider>();
            slider.FillRect = fill.RectTransform;
            slider.HandleRect = handle.RectTransform;
            slider.TargetGraphic = knob;
            return slider;
        }

        /// <summary>
        /// A vertical scroll view filling its parent: a clipping viewport and a content column that grows with its
        /// children (a vertical layout group with a content size fitter). Add items under <see cref="ScrollRect.Content"/>.
        /// </summary>
        public static ScrollRect CreateScrollView(SceneObject parent, string name, float spacing = 16f, Padding? padding = null)
        {
            var sceneObject = parent.CreateChild(name, ui: true);
            sceneObject.RectTransform.StretchToParent();
            var background = sceneObject.AddComponent<Image>();
            background.Color = Color.Clear;
            var viewport = sceneObject.CreateChild("Viewport", ui: true);
            viewport.RectTransform.StretchToParent();
            viewport.AddComponent<RectMask>();
            var content = viewport.CreateChild("Content", ui: true).RectTransform;
            content.AnchorMin = new Vector2(0f, 1f);
            content.AnchorMax = new Vector2(1f, 1f);
            content.Pivot = new Vector2(0.5f, 1f);
            content.SizeDelta = Vector2.Zero;
            var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
            column.Spacing = spacing;
            column.Padding = padding ?? Padding.All(16f);
            column.ChildControlHeight = true;
            column.ChildControlWidth = true;
            column.ChildForceExpandWidth = true;
            content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            var scroll = sceneObject.AddComponent<ScrollRect>();
            scroll.Viewport = viewport.RectTransform;
            scroll.Content = content;
            return scroll;
        }
    }
}

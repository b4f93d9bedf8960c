/*
 * Builds a demo interface in code: the scene manager holds the build method under the scene's
 * name. The method creates a canvas with a background, a header and three cards, and a helper
 * fills each card. It then hands the header and the cards to a `DemoArrangement`, which places
 * them anew on each update from the canvas size, so no position is set for them here. After that
 * the scene runs on callbacks: button and slider listeners rewrite their labels, and the drag and
 * drop components handle the block and its target.
 */
using System.Numerics;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

namespace Murvellon.App.Demo
{
    /// <summary>
    /// A small scene that shows the engine's interface: a title with every Polish letter, buttons, a slider, a scrolling
    /// list and a block that can be dragged onto a target. It arranges itself for portrait and landscape windows.
    /// </summary>
    public static class DemoScene
    {
        /// <summary>The scene's name, given to "--scene" to open it.</summary>
        public const string Name = "Demo";

        /// <summary>The background colour.</summary>
        public static readonly Color Background = Color.FromHex("F4F1E8");
        /// <summary>The colour of texts.</summary>
        public static readonly Color Ink = Color.FromHex("2B2D42");
        /// <summary>An accent colour of controls.</summary>
        public static readonly Color Green = Color.FromHex("3BAA5C");
        /// <summary>An accent colour of controls.</summary>
        public static readonly Color Blue = Color.FromHex("3D7DD8");
        /// <summary>An accent colour of controls.</summary>
        public static readonly Color Orange = Color.FromHex("F08A24");
        /// <summary>An accent colour of controls.</summary>
        public static readonly Color Purple = Color.FromHex("8E5BD0");
        /// <summary>The background of cards and panels.</summary>
        public static readonly Color Card = Color.FromHex("FFFFFF");

        /// <summary>Registers the demo scene under <see cref="Name"/>.</summary>
        public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

        /// <summary>
        /// Creates the top-level parts first and the arrangement last, because the arrangement
        /// needs references to all of them. To move or resize a card, change `DemoArrangement`;
        /// anchors and offsets set here would be overwritten on its next update.
        /// </summary>
        private static void Build(Scene scene)
        {
            var canvas = UiFactory.CreateCanvas(scene, "Canvas");
            var root = canvas.SceneObject;
            // Comes first among the canvas's children so that the later siblings are drawn over
            // it.
            UiFactory.CreatePanel(root, "Background", Background).RaycastTarget = false;

            var header = UiFactory.CreatePanel(root, "Header", Green);
            header.RaycastTarget = false;
            var title = UiFactory.CreateLabel(header.SceneObject, "Title", "Zażółć gęślą jaźń", 76f);
            title.Color = Color.White;
            title.BestFit = true;
            title.RectTransform.StretchToParent(32f, 16f, 32f, 16f);

            var controls = UiFactory.CreatePanel(root, "Controls", Card, 36f);
            var clicks = BuildControls(controls.SceneObject);
            var list = UiFactory.CreatePanel(root, "List", Card, 36f);
            BuildList(list.SceneObject);
            var play = UiFactory.CreatePanel(root, "Playground", Card, 36f);
            BuildPlayground(play.SceneObject);

            // The arrangement skips its work until the canvas, header, controls, list and
            // playground are all set, so the order of these assignments does not matter, but
            // leaving one of the five out would leave every part unplaced.
            var arrangement = root.AddComponent<DemoArrangement>();
            arrangement.Canvas = canvas;
            arrangement.Header = header.RectTransform;
            arrangement.Controls = controls.RectTransform;
            arrangement.List = list.RectTransform;
            arrangement.Playground = play.RectTransform;
            arrangement.Clicks = clicks;
        }

        /// <summary>
        /// Returns the click label so that the caller can pass it to the arrangement. The column
        /// needs 388 units of height: 64 of padding, rows of 140, 64 and 72, and two gaps of 24.
        /// `DemoArrangement` gives the card 420 in a tall window and 460 in a wide one, so another
        /// row needs those numbers raised too.
        /// </summary>
        private static Label BuildControls(SceneObject panel)
        {
            var column = panel.AddComponent<VerticalLayoutGroup>();
            column.Padding = Padding.All(32f);
            column.Spacing = 24f;
            column.ChildForceExpandWidth = true;

            var row = panel.CreateChild("Buttons");
            row.AddComponent<LayoutElement>().PreferredHeight = 140f;
            var buttons = row.AddComponent<HorizontalLayoutGroup>();
            buttons.Spacing = 24f;
            buttons.ChildForceExpandWidth = true;
            buttons.ChildForceExpandHeight = true;

            var clicks = UiFactory.CreateLabel(panel, "Clicks", "Kliknij przycisk", 48f);
            clicks.Color = Ink;
            clicks.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 64f;
            // One counter captured by all three handlers, while `text` is separate for each
            // button: pressing "Graj" and then "Krok" shows "Krok: kliknięcia 2".
            var count = 0;
            foreach (var (text, color) in new[] { ("Graj", Green), ("Krok", Blue), ("Od nowa", Orange) })
            {
                UiFactory.CreateButton(row, text, text, color, new Vector2(200f, 140f), () =>
                {
                    count++;
                    clicks.Text = $"{text}: kliknięcia {count}";
                });
            }

            var sliderRow = panel.CreateChild("Volume");
            sliderRow.AddComponent<LayoutElement>().PreferredHeight = 72f;
            var sliderLayout = sliderRow.AddComponent<HorizontalLayoutGroup>();
            sliderLayout.Spacing = 24f;
            sliderLayout.ChildAlignment = TextAnchor.MiddleLeft;
            // Leaves heights to the children, so the label keeps its 72 units and the slider its
            // 36 instead of both being sized by the row.
            sliderLayout.ChildControlHeight = false;
            var volume = UiFactory.CreateLabel(sliderRow, "Label", "Głośność 50%", 40f, TextAnchor.MiddleLeft);
            volume.Color = Ink;
            volume.RectTransform.SizeDelta = new Vector2(300f, 72f);
            volume.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 300f;
            var slider = UiFactory.CreateSlider(sliderRow, "Slider", new Vector2(400f, 36f), Purple);
            slider.SceneObject.AddComponent<LayoutElement>().FlexibleWidth = 1f;
            // Set without notifying, so the label's starting text has to state the same value: 0.5
            // here and "50%" above.
            slider.SetValueWithoutNotify(0.5f);
            slider.OnValueChanged.AddListener(v => volume.Text = $"Głośność {Math.Round(v * 100)}%");
            return clicks;
        }

        /// <summary>
        /// Fills the scroll view with 30 rows of fixed height, more than the card can show at once,
        /// so that there is something to scroll.
        /// </summary>
        private static void BuildList(SceneObject panel)
        {
            var scroll = UiFactory.CreateScrollView(panel, "Scroll", spacing: 16f, padding: Padding.All(24f));
            var content = scroll.Content!.SceneObject;
            var colors = new[] { Green, Blue, Orange, Purple };
            for (var i = 1; i <= 30; i++)
            {
                // Counting starts at 1, so the colours start at the second entry: row 1 is blue,
                // row 4 (4 % 4 = 0) is green.
                var item = UiFactory.CreatePanel(content, $"Item{i}", colors[i % colors.Length].WithAlpha(0.18f), 24f);
                item.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 110f;
                var star = UiFactory.CreatePanel(item.SceneObject, "Star", colors[i % colors.Length], 28f);
                star.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(56f, 56f), new Vector2(0f, 0.5f), new Vector2(28f, 0f));
                star.Filled = true;
                star.FillMethod = ImageFillMethod.Vertical;
                // Steps through five fill levels: rows 1 to 4 give 0.25, 0.5, 0.75 and 1, and row
                // 5 gives 0, an empty star. The float divisor keeps the fractions.
                star.FillAmount = (i % 5) / 4f;
                var label = UiFactory.CreateLabel(item.SceneObject, "Text", $"Lekcja {i}: pętle i żółwie kroki", 46f, TextAnchor.MiddleLeft);
                label.Color = Ink;
                // The left inset of 112 clears the star: 28 before it, 56 for its width and 28
                // after it.
                label.RectTransform.StretchToParent(112f, 0f, 24f, 0f);
            }
        }

        private static void BuildPlayground(SceneObject panel)
        {
            var hint = UiFactory.CreateLabel(panel, "Hint", "Przeciągnij klocek na pole", 46f, TextAnchor.UpperCenter);
            hint.Color = Ink;
            hint.RectTransform.StretchToParent(24f, 24f, 24f, 24f);

            var target = UiFactory.CreatePanel(panel, "Target", Blue.WithAlpha(0.15f), 32f);
            target.RectTransform.Place(new Vector2(0.72f, 0.45f), new Vector2(300f, 220f), new Vector2(0.5f, 0.5f));
            target.OutlineColor = Blue;
            target.OutlineThickness = 6f;
            var targetLabel = UiFactory.CreateLabel(target.SceneObject, "Text", "Tutaj", 44f);
            targetLabel.Color = Blue;
            // The zone writes its drop count into the target's own label, replacing "Tutaj" at the
            // first drop. It counts only objects that carry a `DemoDraggable`.
            var zone = target.SceneObject.AddComponent<DemoDropZone>();
            zone.Label = targetLabel;

            // Shares its parent with the target and is created after it, so it is drawn above the
            // target; `DemoDraggable` moves it to the last place again at each drag.
            var block = UiFactory.CreatePanel(panel, "Block", Orange, 28f);
            block.RectTransform.Place(new Vector2(0.28f, 0.45f), new Vector2(280f, 120f), new Vector2(0.5f, 0.5f));
            var blockLabel = UiFactory.CreateLabel(block.SceneObject, "Text", "Idź naprzód", 46f);
            blockLabel.Color = Color.White;
            // `DemoDraggable` switches off ray blocking through this group during a drag. Without
            // the group the block would still move, but it would cover the target and keep the
            // drop from reaching it.
            block.SceneObject.AddComponent<CanvasGroup>();
            block.SceneObject.AddComponent<DemoDraggable>();
        }
    }
}

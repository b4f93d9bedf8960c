/*
 * Builds the same screen as BareLoop out of retained interface objects, so that the engine's
 * layout and drawing can be timed against direct calls. Register hands the host a builder for the
 * scene "Bench", which has to be there before Program loads that scene by name. The builder makes
 * a canvas and, for the realistic kind, lets Build add the header, tile board, buttons and list.
 * Sizes and texts come from RealisticScreen, which BareLoop uses too, while the literal positions
 * are repeated in both.
 */
using System.Numerics;
using Murvellon.Engine;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

namespace Murvellon.Bench.BareWindow
{
    /// <summary>The realistic screen built from the engine's interface objects, one canvas unit per pixel.</summary>
    internal static class EngineScreen
    {
        public static void Register(EngineHost host, string kind)
        {
            host.Scenes.Register("Bench", scene =>
            {
                var canvas = UiFactory.CreateCanvas(scene, "Canvas");
                // The size is read when the builder runs, so the host must have been started with
                // its window by then.
                canvas.ReferenceSize = new Vector2(host.Input.ScreenWidth, host.Input.ScreenHeight);
                // Any other kind leaves the canvas without children, which serves as the empty
                // frame.
                if (kind == "realistic")
                {
                    Build(host, canvas.SceneObject);
                }
            });
        }

        private static void Build(EngineHost host, SceneObject root)
        {
            var width = host.Input.ScreenWidth;
            var header = UiFactory.CreatePanel(root, "Header", Color.FromBytes(59, 170, 92), 0f);
            header.RectTransform.AnchorMin = new Vector2(0f, 1f);
            // Heights count upwards from the anchor, so -60 puts the lower edge 60 units below the
            // top, like BareLoop's 60-pixel bar.
            header.RectTransform.OffsetMin = new Vector2(0f, -60f);
            var title = UiFactory.CreateLabel(header.SceneObject, "Title", RealisticScreen.Title, 32f, TextAnchor.MiddleLeft);
            title.Color = Color.White;
            title.RectTransform.StretchToParent(20f, 0f, 0f, 0f);

            var tile = new Sprite(host.Assets.CreateTexture(32, 32, RealisticScreen.TilePixels(), "tile"));
            var board = root.CreateChild("Board");
            TopLeft(board.RectTransform, 10, 70, RealisticScreen.Columns * RealisticScreen.Cell, RealisticScreen.Rows * RealisticScreen.Cell);
            var grid = board.AddComponent<GridLayoutGroup>();
            grid.CellSize = new Vector2(RealisticScreen.Cell, RealisticScreen.Cell);
            grid.Constraint = GridConstraint.FixedColumnCount;
            grid.ConstraintCount = RealisticScreen.Columns;
            for (var i = 0; i < RealisticScreen.Columns * RealisticScreen.Rows; i++)
            {
                // Names give column, then row: with 9 columns, i = 10 would be "(1,1)". The images
                // share one sprite and so one texture.
                board.CreateChild($"({i % RealisticScreen.Columns},{i / RealisticScreen.Columns})").AddComponent<Image>().Sprite = tile;
            }

            for (var i = 0; i < RealisticScreen.Buttons; i++)
            {
                var button = UiFactory.CreateButton(root, $"Button{i}", $"Krok {i}", Color.FromBytes(61, 125, 216), new Vector2(90f, 50f));
                TopLeft(button.RectTransform, 10 + (i % 5) * 100, 440 + (i / 5) * 60, 90, 50);
                var label = button.SceneObject.GetComponentInChildren<Label>()!;
                label.FontSize = RealisticScreen.TextSize;
                label.BestFit = false;
                label.Alignment = TextAnchor.MiddleLeft;
                // The inset of 10 matches the text offset that BareLoop adds to button.X.
                label.RectTransform.StretchToParent(10f, 0f, 0f, 0f);
            }

            var holder = root.CreateChild("ListHolder");
            TopLeft(holder.RectTransform, 10, 570, width - 20, 300);
            holder.AddComponent<Image>().CornerRadius = 8f;
            var scroll = UiFactory.CreateScrollView(holder, "List", spacing: 8f, padding: Padding.All(8f));
            // Every row becomes an object, also those that start below the 300-unit holder,
            // whereas BareLoop stops at the first such row.
            for (var i = 0; i < RealisticScreen.ListRows; i++)
            {
                var row = UiFactory.CreatePanel(scroll.Content!.SceneObject, $"Row{i}", Color.FromBytes(220, 230, 248), 12f);
                // The height and the list's spacing of 8 add up to RowHeight, which is BareLoop's
                // step from row to row.
                row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = RealisticScreen.RowHeight - 8;
                var text = UiFactory.CreateLabel(row.SceneObject, "Text", RealisticScreen.RowText(i), RealisticScreen.TextSize, TextAnchor.MiddleLeft);
                text.Color = Color.FromBytes(43, 45, 66);
                text.RectTransform.StretchToParent(12f, 0f, 0f, 0f);
            }
        }

        /// <summary>Places a rectangle by its top-left corner, measured from the window's top-left, in pixels.</summary>
        private static void TopLeft(RectTransform rect, float x, float y, float width, float height) =>
            rect.Place(new Vector2(0f, 1f), new Vector2(width, height), new Vector2(0f, 1f), new Vector2(x, -y));
    }
}

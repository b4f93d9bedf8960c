/*
 * Measures the engine's cost per frame without a real window, by stepping two headless games that
 * live through the whole benchmark run. Setup builds both scenes and steps each past its first
 * frames, so the benchmark methods only advance scenes that already exist, one step per call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Murvellon.Engine.Backends.Headless;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Ui;

namespace Murvellon.Bench
{
    /// <summary>
    /// The engine's own work per frame (events, updates, layout, the drawing calls) on the headless backend: an empty
    /// canvas beside a realistic screen of 300 sprites in a grid, 10 buttons and a scroll view of 30 rows with texts.
    /// The window comparison with a bare Raylib loop is bench/BareWindow.
    /// </summary>
    [MemoryDiagnoser]
    public class EngineFrameBenchmarks
    {
        private HeadlessGame empty = null!;
        private HeadlessGame realistic = null!;

        [GlobalSetup]
        public void Setup()
        {
            empty = new HeadlessGame(540, 960);
            empty.Load("Empty", scene => UiFactory.CreateCanvas(scene, "Canvas"));
            realistic = new HeadlessGame(540, 960);
            // The lambda reads the realistic field when it runs, so the field has to be assigned
            // before Load is called.
            realistic.Load("Realistic", scene => BuildRealistic(realistic, UiFactory.CreateCanvas(scene, "Canvas")));
            empty.Step(3);
            realistic.Step(3);
        }

        [Benchmark(Baseline = true)]
        public void EmptyFrame() => empty.Step();

        [Benchmark]
        public void RealisticFrame() => realistic.Step();

        private static void BuildRealistic(HeadlessGame game, Canvas canvas)
        {
            var root = canvas.SceneObject;
            // Two by two pixels of four bytes make the 16 bytes; the 300 images share this one
            // sprite.
            var tile = new Sprite(game.Host.Assets.CreateTexture(2, 2, new byte[16], "tile"));
            var board = root.CreateChild("Board");
            // Sized to fit the grid: 20 columns of 48 give 960, and 300 / 20 = 15 rows of 48 give
            // 720.
            board.RectTransform.Place(new Vector2(0f, 1f), new Vector2(960f, 720f), new Vector2(0f, 1f), new Vector2(20f, -140f));
            var grid = board.AddComponent<GridLayoutGroup>();
            grid.CellSize = new Vector2(48f, 48f);
            grid.Constraint = GridConstraint.FixedColumnCount;
            grid.ConstraintCount = 20;
            for (var i = 0; i < 300; i++)
            {
                board.CreateChild($"({i % 20},{i / 20})").AddComponent<Image>().Sprite = tile;
            }

            for (var i = 0; i < 10; i++)
            {
                var button = UiFactory.CreateButton(root, $"Button{i}", $"Krok {i}", Color.Gray, new Vector2(180f, 100f));
                // Five to a row: button 7 gets x = 20 + 2 * 200 = 420 and y = -880 - 120 = -1000.
                button.RectTransform.Place(new Vector2(0f, 1f), new Vector2(180f, 100f), new Vector2(0f, 1f), new Vector2(20f + (i % 5) * 200f, -880f - (i / 5) * 120f));
            }

            var holder = root.CreateChild("ListHolder");
            holder.RectTransform.Place(Vector2.Zero, new Vector2(1040f, 600f), Vector2.Zero, new Vector2(20f, 20f));
            var scroll = UiFactory.CreateScrollView(holder, "List");
            for (var i = 0; i < 30; i++)
            {
                var row = UiFactory.CreatePanel(scroll.Content!.SceneObject, $"Row{i}", Color.White, 24f);
                // Thirty rows of 80 ask for 2400 in a holder 600 high, so the list overflows its
                // view.
                row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 80f;
                UiFactory.CreateLabel(row.SceneObject, "Text", $"Lekcja {i}: pętle i żółwie kroki", 44f, TextAnchor.MiddleLeft);
            }
        }
    }
}

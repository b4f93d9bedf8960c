/*
 * Checks that a dragged block lands where the pointer lets it go, even when the layout shifts
 * during the drag. A test builds a program tree and hands it to Play with a callback. Play writes
 * the program out as an exercise, starts the game on a display of its own, checks the block count
 * and then runs the callback. The callback moves the pointer and reads positions back through
 * Child, so its asserts run while the game is still open.
 */
using Murvellon.App.Scenes;
using Murvellon.DataModels.Code;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.DataModels.Questions;
using Murvellon.Scripts.Tools;
using Murvellon.Testing.Play;
using Xunit.Abstractions;
using static Murvellon.DataModels.Code.ProgramTrees;

namespace Murvellon.EndToEnd
{
    /// <summary>
    /// Drags in the real window with xdotool, where a tall block lifted or a code area scrolling under a held block moved
    /// the targets: a loop lifted and dropped below the next blocks, and a block held at the lower edge until the blocks
    /// scroll, dropped there. Where the block landed is read from the interface map.
    /// </summary>
    public sealed class DragInTheRealWindowTests
    {
        /// <summary>
        /// Limits only the wait for the game's window to appear; the waits inside Child do not use
        /// it.
        /// </summary>
        private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

        private readonly ITestOutputHelper output;
        private readonly string workFolder;

        public DragInTheRealWindowTests(ITestOutputHelper output)
        {
            this.output = output;
            workFolder = WorkFolder.Create("drag-");
        }

        [Theory]
        [InlineData(720, 1280)]
        [InlineData(1600, 900)]
        public void A_loop_lifted_and_dropped_below_the_next_two_blocks_lands_there(int width, int height)
        {
            // The loop starts at index 0 with three blocks after it. Dropped at 2, it should give
            // up, down, loop, left, so index 2 is its place in the finished order.
            var program = Root(Loop(2, Do(AssigmentInstructionType.TurtleRight)), Do(AssigmentInstructionType.TurtleTop), Do(AssigmentInstructionType.TurtleDown), Do(AssigmentInstructionType.TurtleLeft));
            Play(width, height, program, child =>
            {
                var loop = child.Blocks()[0];
                child.DragBlock(loop, 2);
                Assert.Equal("RepeatNTimesView", child.Blocks()[2].Kind);
            });
        }

        [Theory]
        [InlineData(720, 1280)]
        [InlineData(1600, 900)]
        public void A_block_held_at_the_lower_edge_while_the_blocks_scroll_lands_under_the_pointer(int width, int height)
        {
            // The one TurtleTop goes in front of 24 TurtleRight blocks, so it can be found by name
            // after the drop wherever it lands among the 25.
            var moves = Enumerable.Range(0, 24).Select(_ => (ICodeElement)Do(AssigmentInstructionType.TurtleRight)).ToList();
            moves.Insert(0, Do(AssigmentInstructionType.TurtleTop));
            Play(width, height, Root(moves.ToArray()), child =>
            {
                var blocks = child.Blocks();
                var first = blocks[0];
                var last = blocks[^1];
                // Stays 20 above the last block, or 30 above the window's lower edge if the last
                // block lies further down. With a height of 1280 and a last block beyond 1270,
                // this gives 1250.
                var hold = Math.Min(height - 10f, last.Y) - 20f;
                // Taken before the press, because the wait below measures the scroll against this
                // starting position.
                var content = Content(child.Screen.Map);

                // Held in the band at the lower edge until the blocks have scrolled up by three blocks under it.
                var screen = child.Screen;
                screen.MoveTo(first.X + 30, first.Y + (first.Height / 2));
                screen.Press();
                // Moves in twelve equal steps from the middle of the first block: step 6 is
                // halfway and step 12 is exactly at hold.
                for (var i = 1; i <= 12; i++)
                {
                    screen.MoveTo(first.X + 30, first.Y + (first.Height / 2) + ((hold - first.Y - (first.Height / 2)) * i / 12f));
                }

                // The button is still down and the pointer rests here. Content moves up as it
                // scrolls, so its Y must fall by more than three block heights before the release.
                child.WaitUntil(map => Content(map).Y < content.Y - (3 * first.Height), "the blocks scrolling under the held block");
                screen.Release();

                var after = child.Blocks();
                var index = after.ToList().FindIndex(IsUp);
                // FindIndex gives -1 when the block is missing, so this also fails for a lost
                // block, before the index is used below.
                Assert.True(index > 3, $"The block did not move down with the scroll: {Describe(after)}.");

                // It lands among the blocks in view, next to where it was let go, not above the visible ones.
                var up = after[index];
                output.WriteLine($"Held at {hold}; landed at index {index}, y {up.Y}.");
                // Compares the block's middle, allowing four block heights above the pointer and
                // anything below it down to the window's edge. With hold 1250 and blocks 40 high,
                // that is 1090 to 1280.
                Assert.InRange(up.Y + (up.Height / 2), hold - (4 * up.Height), height);
            });
        }

        private static UiMapEntry Content(UiMap map) =>
            map.Entries.First(e => e.Kind == "DropZone" && e.Name == Murvellon.Views.CodeElements.EditorBuilder.ContentName);

        private static bool IsUp(UiMapEntry entry) => entry.Name.StartsWith(nameof(AssigmentInstructionType.TurtleTop), StringComparison.Ordinal);

        private void Play(int width, int height, RepeatNTimes program, Action<Child> drive)
        {
            program.PutIsTemplateElement(false);
            // Four bytes for each cell of the 8 by 3 picture, 96 in all; the loop sets the last
            // byte of each four to 255 and leaves the others 0. The size must agree with
            // ImageWidth and ImageHeight below.
            var bytes = new byte[8 * 3 * 4];
            for (var i = 3; i < bytes.Length; i += 4)
            {
                bytes[i] = 255;
            }

            var question = new Question
            {
                UniqueGuid = "drag-" + width + "x" + height,
                QuestionType = QuestionType.InfoType,
                ImageWidth = 8,
                ImageHeight = 3,
                ImageInBase64 = Convert.ToBase64String(bytes),
                Code = program.GetInternalCode(string.Empty),
            };
            var path = Path.Combine(workFolder, question.UniqueGuid + ".xml");
            File.WriteAllText(path, Serializer.ObjectToXml(question));

            using var display = XvfbDisplay.Start();
            var xdo = new XdoTool(display.Name);
            // Declared after the display, so it is disposed first and the game never outlives the
            // X server it draws on.
            using var game = GameProcess.Start(display.Name, workFolder, "--lang", "en", "--data-dir", Path.Combine(workFolder, "data-" + width), "--window", $"{width}x{height}", "--exercise", path);
            var window = Wait.For(() => xdo.FindWindow("Murvellon"), Patience, "the game's window");
            var child = new Child(new WindowScreen(game, xdo, window));
            child.WaitForTheExercise();
            // Confirms that the whole program was loaded before the drag relies on block indexes.
            Assert.Equal(program.GetBlockElements().Count, child.Blocks().Count);
            drive(child);
            var shot = Screenshot.Take(display.Name, window, Path.Combine(workFolder, $"dropped-{width}x{height}.png"));
            output.WriteLine($"Screenshot: {shot.Path}");
            game.Stop();
        }

        private static string Describe(IEnumerable<UiMapEntry> blocks) => string.Join(", ", blocks.Select(b => $"{b.Name}@{b.Y:0}"));
    }
}

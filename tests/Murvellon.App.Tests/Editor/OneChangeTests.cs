/*
 * Drives the exercise screen through a harness and, after each input, compares the places that
 * hold the program: the live tree, the edit history, the stored text and the block views. The
 * store writes to a SQLite file in a temporary folder, wrapped in CountingStore, which tallies
 * writes by key before passing them on. Tests read the counts after the exercise is open and look
 * only at the difference, so writes made while opening do not matter. AssertViewsFollow walks the
 * program and its views side by side.
 */
using System.Numerics;
using Murvellon.App.Tests.Scenes;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.DataModels.Questions;
using Murvellon.Platform;
using Murvellon.ResourceStorage.UserData;
using Murvellon.Views.CodeElements;
using static Murvellon.App.Tests.Scenes.TestExercises;
using static Murvellon.DataModels.Code.ProgramTrees;

namespace Murvellon.App.Tests.Editor
{
    /// <summary>
    /// Every change of the program, whichever input asks for it, is one history entry and one write of the program to
    /// the real SQLite store; a change that fails puts the program and its views back as they were.
    /// </summary>
    public sealed class OneChangeTests : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the harness exists by the time
        /// the constructor uses its log and replaces the device's store.
        /// </summary>
        private readonly MainSceneHarness harness = new();
        private readonly string folder = Path.Combine(Path.GetTempPath(), "murvellon-one-change-" + Guid.NewGuid().ToString("N"));
        private readonly CountingStore store;

        public OneChangeTests()
        {
            Directory.CreateDirectory(folder);
            store = new CountingStore(SqliteKeyValueStore.Open(Path.Combine(folder, "store.db"), harness.Log));
            // Set before a test opens an exercise, so that the program's writes from then on go
            // through the counter.
            Device.Store = store;
        }

        public void Dispose()
        {
            // The order matters: the screen that uses the store goes first, then the store lets go
            // of its database file, and only then is the folder deleted, which can fail on some
            // systems while the file is open.
            harness.Dispose();
            store.Dispose();
            Directory.Delete(folder, recursive: true);
        }

        /// <summary>Starts as draw, right, up (the starting blocks are sorted by kind).</summary>
        private static Question ThreeBlocks() =>
            Exercise("one-change", QuestionType.ClassicQuestionType, 3, 3, ProgramText(Right(), Do(AssigmentInstructionType.TurtleTop), Draw("cactus")));

        private ProgramEditor Editor => harness.Parts.Tools.Editor;

        private static string StoredKey(Question question) => EditedCodeManager.EditedCodeKey(question);

        [Theory]
        [InlineData("drag")]
        [InlineData("key")]
        [InlineData("undo")]
        public void One_change_is_one_history_entry_and_one_write_of_the_program(string input)
        {
            var question = ThreeBlocks();
            harness.Open(question);
            // An undo needs a change to take back. This drag happens before the counts are read,
            // so it is not mistaken for the change under test.
            if (input == "undo")
            {
                harness.DragBlock(harness.TopLevelViews[0], before: null);
            }

            var (entries, writes) = (Editor.History!.UndoCount, store.WritesOf(StoredKey(question)));
            switch (input)
            {
                case "drag":
                    harness.DragBlock(harness.TopLevelViews[0], before: null);
                    break;
                case "key":
                    // The key acts on the focused view, so the block has to hold the focus before
                    // Down is pressed.
                    harness.Game.Host.Ui.Focus.SetFocus(harness.TopLevelViews[0].SceneObject);
                    harness.Game.TapKeys(Engine.Input.Key.Down);
                    break;
                case "undo":
                    harness.Game.TapKeys(Engine.Input.Key.Control, Engine.Input.Key.Z);
                    break;
            }

            var program = harness.Parts.BoardGenerator.edited!.GetInternalCode(string.Empty);
            // Drag and key raise the undo count from 0 to 1, while undo lowers it from 1 to 0. An
            // undo is still a change of the program, so the write count goes up by one in each
            // case.
            Assert.Equal(input == "undo" ? entries - 1 : entries + 1, Editor.History.UndoCount);
            Assert.Equal(writes + 1, store.WritesOf(StoredKey(question)));
            Assert.Equal(program, store.GetString(StoredKey(question)));
            Assert.Equal(program, Editor.History.Current);
            AssertViewsFollow(harness.Parts.BoardGenerator.edited!, harness.Parts.Editor.Content);
        }

        [Fact]
        public void A_drop_where_the_block_stood_is_no_change_and_writes_nothing()
        {
            var question = ThreeBlocks();
            harness.Open(question);
            // Opening the exercise may already have written the program, so the test compares with
            // this count and not with zero.
            var writes = store.WritesOf(StoredKey(question));
            var first = harness.TopLevelViews[0];

            // Dropping the first block in front of the second gives back the order it already had.
            harness.DragBlock(first, before: harness.TopLevelViews[1]);

            Assert.Equal(0, Editor.History!.UndoCount);
            Assert.Equal(writes, store.WritesOf(StoredKey(question)));
            // The same view object is expected, not just an equal one, so the drop must not have
            // rebuilt the views.
            Assert.Same(first, harness.TopLevelViews[0]);
        }

        [Fact]
        public void A_drop_that_cannot_be_made_puts_the_program_and_its_views_back_as_they_were()
        {
            var question = Exercise("failing-drop", QuestionType.ClassicQuestionType, 3, 3, ProgramText(Loop(2, Right()), Do(AssigmentInstructionType.TurtleTop)));
            harness.Open(question);
            var program = harness.Parts.BoardGenerator.edited!;
            // Kept as text because a failed drop could alter the tree in place, and a reference to
            // the tree would then change with it.
            var before = program.GetInternalCode(string.Empty);
            var writes = store.WritesOf(StoredKey(question));
            // The loop's view is found by its element, so this lookup has to come before that
            // element is taken away.
            var loopView = harness.TopLevelViews.Single(view => view.codeElement is RepeatNTimes);
            var tray = loopView.SceneObject.FindChild(BlockTemplates.BlocksName)!;

            // A loop view that lost its element (a fault of its template): a block dropped into it has nowhere to go.
            loopView.codeElement = null;
            var moved = harness.TopLevelViews[^1];
            harness.Game.Drag(moved.RectTransform.ScreenRect.Center, tray.RectTransform.ScreenRect.Center + new Vector2(0f, 10f), steps: 10);
            harness.Game.Step(2);

            Assert.Contains(harness.Log.Errors, error => error.Contains("could not be made", StringComparison.Ordinal));
            Assert.Equal(before, program.GetInternalCode(string.Empty));
            Assert.Equal(0, Editor.History!.UndoCount);
            Assert.Equal(writes, store.WritesOf(StoredKey(question)));
            // The loop's view lost its element above and the comparison is by reference, so this
            // passes only once a view stands for the loop again.
            AssertViewsFollow(program, harness.Parts.Editor.Content);
        }

        /// <summary>The live views under a container stand for the block's instructions, in order, nested as the program is.</summary>
        internal static void AssertViewsFollow(Murvellon.DataModels.Code.ICodeElement block, Murvellon.Engine.Scenes.SceneObject container)
        {
            // Destroyed and inactive children are left out, and OfType drops the nulls from
            // children without a CodeBlockView, so other objects in the container do not upset the
            // count.
            var views = container.Children
                .Where(child => !child.IsDestroyed && child.ActiveSelf)
                .Select(child => child.GetComponent<CodeBlockView>())
                .OfType<CodeBlockView>()
                .ToList();
            var elements = ((ICodeInstructionBlock)block).GetBlockElements();
            // Comparing the counts first catches surplus views, which the loop over the elements
            // would miss, and keeps the index into the views in range.
            Assert.Equal(elements.Count, views.Count);
            for (var i = 0; i < elements.Count; i++)
            {
                // Compared by reference, so two instructions of the same kind with their views
                // swapped still fail.
                Assert.Same(elements[i], views[i].codeElement);
                if (elements[i] is ICodeInstructionBlock)
                {
                    // Nested blocks are checked in the tray of their own view. For a loop holding
                    // one move, the outer call matches the loop and the inner call matches the
                    // move.
                    AssertViewsFollow(elements[i], views[i].SceneObject.FindChild(BlockTemplates.BlocksName)!);
                }
            }
        }

        /// <summary>The real store, counting the writes of each key.</summary>
        private sealed class CountingStore(SqliteKeyValueStore inner) : IKeyValueStore, IDisposable
        {
            /// <summary>
            /// A key gets an entry on its first write, and a key without one reads as zero.
            /// </summary>
            private readonly Dictionary<string, int> writes = new();

            public int WritesOf(string key) => writes.GetValueOrDefault(key);

            public bool HasKey(string key) => inner.HasKey(key);

            public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

            public void SetString(string key, string value)
            {
                // Counted before the inner call, so a write that throws still counts as an
                // attempt.
                Count(key);
                inner.SetString(key, value);
            }

            public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

            public void SetInt(string key, int value)
            {
                Count(key);
                inner.SetInt(key, value);
            }

            public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);

            public void SetFloat(string key, float value)
            {
                Count(key);
                inner.SetFloat(key, value);
            }

            public void DeleteKey(string key)
            {
                Count(key);
                inner.DeleteKey(key);
            }

            public void DeleteKeys(IReadOnlyCollection<string> keys)
            {
                // A batch counts once for each key in it: deleting three different keys adds one
                // to each of the three, and a key listed twice gets two.
                foreach (var key in keys)
                {
                    Count(key);
                }

                inner.DeleteKeys(keys);
            }

            public IReadOnlyList<string> Keys() => inner.Keys();

            public void Dispose() => inner.Dispose();

            private void Count(string key) => writes[key] = writes.GetValueOrDefault(key) + 1;
        }
    }
}

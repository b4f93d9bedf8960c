/*
 * Drags blocks with a simulated pointer in an EditorScene and checks that the views and the
 * program tree change together. Most tests show a program, let scene.Child make a whole gesture
 * and then compare GetBlockElements with the names under the column or tray. One test presses,
 * moves and releases step by step to look at the state in mid-drag, when the view hangs under the
 * canvas and a placeholder keeps its gap. The rule that picks the placeholder's position is also
 * checked alone, through Draggable.NewPlaceholderPosition.
 */
using System.Numerics;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.Permutation;
using Murvellon.Testing.Play;
using Murvellon.Views.CodeElements;
using static Murvellon.DataModels.Code.ProgramTrees;

namespace Murvellon.App.Tests.Editor
{
    public sealed class DragAndDropTests
    {
        /// <summary>
        /// The placeholder in the column is a copy made from a template, so its name has the
        /// "(Clone)" ending.
        /// </summary>
        private static readonly string Placeholder = BlockTemplates.PlaceholderName + "(Clone)";

        [Fact]
        public void Dragging_the_second_of_three_blocks_below_the_third_moves_view_and_element_together()
        {
            using var scene = new EditorScene();
            var (left, top, down) = (Do(AssigmentInstructionType.TurtleLeft), Do(AssigmentInstructionType.TurtleTop), Do(AssigmentInstructionType.TurtleDown));
            var program = Root(left, top, down);
            scene.Show(program);

            // The place is counted with the dragged block already taken out: left and down remain,
            // and place 2 is the end after both.
            scene.Child.DragBlock(scene.Child.Blocks()[1], 2);

            Assert.Equal([left, down, top], program.GetBlockElements());
            Assert.Equal(["TurtleLeft(Clone)", "TurtleDown(Clone)", "TurtleTop(Clone)"], EditorScene.Names(scene.Content));
            Assert.Same(program, top.GetParent());
            // The log entry is compared as a whole, so its exact spelling matters, and it says
            // repeatNtimes even though the block landed in the root program.
            Assert.Contains("Wstawiam w śrdoek repeatNtimes TurtleTop", scene.Log.Infos);
        }

        [Fact]
        public void The_placeholder_stands_in_the_gap_while_dragging_and_goes_with_the_drop()
        {
            using var scene = new EditorScene();
            scene.Show(Root(Do(AssigmentInstructionType.TurtleLeft), Do(AssigmentInstructionType.TurtleTop), Do(AssigmentInstructionType.TurtleDown)));
            // Taken before the gesture, because during the drag the view leaves the column and
            // child 0 is then the placeholder.
            var dragged = scene.Content.GetChild(0);
            var (begins, drops) = (0, 0);
            var draggable = dragged.GetComponent<Draggable>()!;
            Listen(scene, scene.Editor.Assets.OnBeginDrag, () => begins++);
            Listen(scene, scene.Editor.Assets.Dropped, () => drops++);
            var screen = scene.Child.Screen;
            var grip = Child.Grip(scene.Child.Blocks()[0]);

            screen.MoveTo(grip.X, grip.Y);
            screen.Press();
            // Moving 60 down starts the drag but is too little to pass the next block, so the
            // placeholder stays first.
            screen.MoveTo(grip.X, grip.Y + 60f);
            screen.MoveTo(grip.X, grip.Y + 60f);

            Assert.Equal([Placeholder, "TurtleTop(Clone)", "TurtleDown(Clone)"], EditorScene.Names(scene.Content));
            Assert.Same(scene.Canvas, dragged.Parent);
            Assert.Equal(0.7f, dragged.GetComponent<Engine.Ui.CanvasGroup>()!.Alpha);
            Assert.True(scene.Editor.Assets.IsDragging.value);
            // Pointer heights count down from the top of the screen and scene positions count up
            // from the bottom. With a screen 1000 high and a grip at 300, the pointer at 360
            // stands at 640 in the scene, and the view keeps its displacement from that point.
            Assert.Equal(scene.Game.Backend.ScreenHeight - grip.Y - 60f, dragged.RectTransform.Position.Y - draggable.displacement.Y, 1);
            // Two moves still make one begin event, and the drop event waits for the release.
            Assert.Equal((1, 0), (begins, drops));

            screen.Release();

            Assert.Equal(["TurtleLeft(Clone)", "TurtleTop(Clone)", "TurtleDown(Clone)"], EditorScene.Names(scene.Content));
            Assert.Equal(1f, dragged.GetComponent<Engine.Ui.CanvasGroup>()!.Alpha);
            Assert.False(scene.Editor.Assets.IsDragging.value);
            Assert.Equal((1, 1), (begins, drops));
        }

        private static void Listen(EditorScene scene, Scriptable.Events.GameEvent gameEvent, Action response)
        {
            var listener = scene.Canvas.CreateChild("Listener").AddComponent<Scriptable.Events.GameEventListener>();
            listener.Event = gameEvent;
            listener.Response.AddListener(() => response());
            // Switching the listener off and on after Event and Response are set makes it enable
            // again with its event in place.
            listener.Enabled = false;
            listener.Enabled = true;
        }

        [Fact]
        public void A_block_dragged_into_a_loop_leaves_the_top_level_and_joins_the_loop_at_its_place()
        {
            using var scene = new EditorScene();
            var inner = Do(AssigmentInstructionType.TurtleRight);
            var loop = Loop(2, inner);
            var moved = Do(AssigmentInstructionType.TurtleLeft);
            var program = Root(loop, moved);
            scene.Show(program);
            var tray = scene.Content.GetChild(0).FindChild(BlockTemplates.BlocksName)!;
            var blocks = scene.Child.Blocks();

            // Place 0 puts the block before the one already in the loop, and the element has to
            // change its parent as well as its list.
            scene.Child.DragBlockInto(blocks[1], blocks[0], 0);

            Assert.Equal([loop], program.GetBlockElements());
            Assert.Equal([moved, inner], loop.GetBlockElements());
            Assert.Same(loop, moved.GetParent());
            Assert.Equal(["TurtleLeft(Clone)", "TurtleRight Variant(Clone)"], EditorScene.Names(tray));
        }

        [Fact]
        public void A_block_dragged_out_of_a_condition_returns_to_the_top_level()
        {
            using var scene = new EditorScene();
            var inside = Do(AssigmentInstructionType.TurtleTop);
            var condition = If(IfThenInstructionType.TurtleSeeColor, [Col(10, 0, 0)], [inside]);
            var after = Do(AssigmentInstructionType.TurtleDown);
            var program = Root(condition, after);
            scene.Show(program);
            var tray = scene.Content.GetChild(0).FindChild(BlockTemplates.BlocksName)!;

            // The block comes from the tray and is not counted at the top level, so place 2 is
            // after both existing blocks. The condition stays in the program although it is now
            // empty.
            scene.Child.DragBlock(scene.Child.BlocksIn(scene.Child.Blocks()[0])[0], 2);

            Assert.Empty(condition.GetBlockElements());
            Assert.Equal([condition, after, inside], program.GetBlockElements());
            Assert.Same(program, inside.GetParent());
            Assert.Empty(EditorScene.Names(tray));
            Assert.Equal(["TurtleSeeColor", "TurtleDown(Clone)", "TurtleTop(Clone)"], EditorScene.Names(scene.Content));
        }

        [Fact]
        public void A_block_dropped_outside_every_drop_zone_returns_to_where_it_came_from()
        {
            using var scene = new EditorScene();
            var first = Do(AssigmentInstructionType.TurtleLeft);
            var second = Do(AssigmentInstructionType.TurtleDown);
            var program = Root(first, second);
            scene.Show(program);

            // Into the upper half of the screen, where no drop zone is.
            scene.Child.DragTo(scene.Child.Blocks()[0], 500f, 220f);
            // The views are read after the screen has come to rest, so a block still on its way
            // back is not mistaken for a lost one.
            scene.Child.WaitUntil(map => map.Settled, "the screen standing still");

            // The block returns to its old first place and is not added at the end.
            Assert.Equal([first, second], program.GetBlockElements());
            Assert.Equal(["TurtleLeft(Clone)", "TurtleDown(Clone)"], EditorScene.Names(scene.Content));
        }

        [Fact]
        public void A_block_that_stands_in_no_drop_zone_cannot_be_dragged()
        {
            using var scene = new EditorScene();
            scene.Show(Root(Do(AssigmentInstructionType.TurtleLeft)));
            var block = scene.Content.GetChild(0);
            // The new parent has no DropZone above the block, and keeping the screen position
            // leaves the block where the pointer can grip it.
            block.SetParent(scene.Canvas.CreateChild("Loose"), keepScreenPosition: true);
            scene.Game.Step();

            scene.Game.Drag(EditorScene.Grip(block), EditorScene.Grip(block) - new Vector2(0f, 200f));
            scene.Game.Step();

            Assert.Contains(scene.Log.Errors, e => e.Contains("needs a DropZone above it", StringComparison.Ordinal));
        }

        /// <summary>
        /// Heights grow upwards, with A at 900, the placeholder at 600 and B at 300. A pointer at
        /// 1000 has A below it, which gives 0. At 500 the first child below is B at index 2, less
        /// one for the placeholder's own slot, which gives 1. At 10 nothing is below, and the
        /// result is the full child count of 3.
        /// </summary>
        [Theory]
        [InlineData(1000f, 0)]
        [InlineData(500f, 1)]
        [InlineData(10f, 3)]
        public void The_placeholder_goes_before_the_first_child_below_the_pointer(float pointerHeight, int expected)
        {
            using var scene = new EditorScene();
            var container = scene.Canvas.CreateChild("Column");
            container.RectTransform.Place(Vector2.Zero, new Vector2(100f, 100f), Vector2.Zero);
            foreach (var (name, height) in new[] { ("A", 900f), ("Placeholder", 600f), ("B", 300f) })
            {
                var child = container.CreateChild(name);
                child.RectTransform.Place(Vector2.Zero, new Vector2(100f, 100f), new Vector2(0.5f, 0.5f), new Vector2(50f, height));
            }

            Assert.Equal(expected, Draggable.NewPlaceholderPosition(container, container.GetChild(1), pointerHeight));
        }
    }
}

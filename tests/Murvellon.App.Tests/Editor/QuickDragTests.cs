/*
 * Covers a drag so short that its movement and its release reach the editor together, and checks
 * that it leaves both the program and its views as they were.
 */
using System.Numerics;
using Murvellon.DataModels.Code.Instructions;
using static Murvellon.DataModels.Code.ProgramTrees;

namespace Murvellon.App.Tests.Editor
{
    /// <summary>A flick: the pointer goes down, moves past the drag threshold and comes up within one frame.</summary>
    public sealed class QuickDragTests
    {
        [Fact]
        public void A_loop_flicked_and_let_go_over_itself_goes_back_where_it_was()
        {
            using var scene = new EditorScene();
            var loop = Loop(2, Do(AssigmentInstructionType.TurtleRight));
            var after = Do(AssigmentInstructionType.TurtleLeft);
            var program = Root(loop, after);
            scene.Show(program);
            var grip = EditorScene.Grip(scene.Content.GetChild(0));

            scene.Game.MovePointer(grip);
            scene.Game.Backend.PressPointer();
            scene.Game.Step();
            // These two calls go to the backend with no frame between them, so the next step meets
            // the 20 pixel move and the release at once.
            scene.Game.Backend.MovePointer(grip - new Vector2(0f, 20f));
            scene.Game.Backend.ReleasePointer();
            scene.Game.Step(2);

            Assert.Empty(scene.Log.Errors);
            Assert.Equal([loop, after], program.GetBlockElements());
            // The exact list also rules out a placeholder left behind by the drag.
            Assert.Equal(["repeatNtimes", "TurtleLeft(Clone)"], EditorScene.Names(scene.Content));
        }
    }
}

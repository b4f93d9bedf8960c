/*
 * Opens a free exercise whose first block draws a tile, clicks that block's value slot and checks
 * the chooser that appears. The harness is a field because xUnit creates a new instance of the
 * class for each case and disposes it afterwards.
 */
using Murvellon.App.Tests.Scenes;
using Murvellon.DataModels.Questions;
using Murvellon.Editing;
using Murvellon.Views.CodeElements;
using static Murvellon.App.Tests.Scenes.TestExercises;
using static Murvellon.DataModels.Code.ProgramTrees;
using Image = Murvellon.Engine.Ui.Image;

namespace Murvellon.App.Tests.Editor
{
    /// <summary>The playground's tile chooser: what it offers and which tile it marks.</summary>
    public sealed class TileChooserTests : IDisposable
    {
        private readonly MainSceneHarness harness = new();

        public void Dispose() => harness.Dispose();

        [Theory]
        [InlineData("cactus")]
        [InlineData("lockRed")]
        [InlineData("brush")]
        public void The_chooser_offers_the_tiles_to_draw_and_rings_the_one_the_block_holds(string held)
        {
            harness.Open(Exercise("tiles", QuestionType.FreeCodeType, 3, 1, ProgramText(Draw(held), Right())));
            var chooser = harness.Parts.Tools.Editor.chooser!;
            // Single makes the test fail if the drawing block ever has more or fewer than one
            // value slot.
            var slot = harness.TopLevelViews[0].SceneObject.GetComponentsInChildren<ValueSlot>().Single();

            harness.Game.Click(slot.RectTransform.ScreenRect.Center);

            Assert.True(chooser.IsOpen);
            var offered = chooser.tilePage!.Children.Select(tile => tile.Name).ToList();
            Assert.Equal(ValueEdits.ChoosableTiles, offered);
            // The fixed count catches a change to ChoosableTiles itself, which the comparison
            // above would follow without failing.
            Assert.Equal(36, offered.Count);
            Assert.DoesNotContain(offered, name => name.StartsWith("arrow", StringComparison.Ordinal) || name == "brush");

            // The held tile, when it is one of those offered, is ringed and has the focus; no other is ringed.
            var ringed = chooser.tilePage.Children.Where(tile => tile.GetComponent<Image>()!.OutlineThickness > 0f).Select(tile => tile.Name);
            // For "brush", which is not offered, this is empty: no tile may be ringed, MarkedTile
            // must be null, and the focus is not checked.
            var expected = offered.Contains(held) ? new[] { held } : [];
            Assert.Equal(expected, ringed);
            Assert.Equal(expected.FirstOrDefault(), chooser.MarkedTile);
            if (expected.Length > 0)
            {
                Assert.Equal(held, harness.Game.Host.Ui.Focus.Focused!.Name);
            }
        }
    }
}

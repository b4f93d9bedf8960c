/*
 * Runs the real main scene over a store whose disk writes can be made to fail. A block is dragged
 * once while writes throw and once after they work again. After each drag the test compares the
 * banner, the program on the board, the guarded store and the bare disk store behind it. The
 * harness is built per test and disposed afterwards.
 */
using Murvellon.DataModels.Questions;
using Murvellon.Platform;
using Murvellon.ResourceStorage.UserData;
using Murvellon.Shell;
using Murvellon.Tools.TranslationsManager;
using Murvellon.App.Tests.Scenes;
using static Murvellon.DataModels.Code.ProgramTrees;
using static Murvellon.App.Tests.Scenes.TestExercises;

namespace Murvellon.App.Tests.Shell
{
    /// <summary>
    /// A save that fails while the child plays: the move stays on screen and in this run's store, the banner says
    /// why the work can't be saved, and it goes away once a save works again, with the kept move saved.
    /// </summary>
    public sealed class SaveBannerTests : IDisposable
    {
        private readonly MainSceneHarness harness = new();

        public void Dispose() => harness.Dispose();

        [Fact]
        public void A_failed_save_shows_the_banner_until_a_save_works_again_and_the_move_is_kept()
        {
            // The guard goes in before the exercise is opened, so the saves caused by the drags
            // pass through it to the failing disk.
            var disk = new FailingWritesStore();
            Device.Store = new GuardedKeyValueStore(disk, harness.Log, Device.Saving);
            var question = Exercise("banner", QuestionType.ClassicQuestionType, 3, 1, ProgramText(Right(), Draw("flag2")));
            harness.Open(question);
            var banner = Banner();
            Assert.False(banner.strip!.ActiveSelf);

            disk.Fail = new IOException("No space left on device");
            var views = harness.TopLevelViews;
            harness.DragBlock(views[1], before: views[0]);
            harness.Game.Step(2);

            Assert.True(banner.strip.ActiveSelf);
            Assert.Equal(SaveBanner.TextFor(StoreProblems.DiskFull), banner.text!.Text);
            Assert.StartsWith(TranslationsManager.TranslateUIID(SaveBanner.TitleKey), banner.text.Text, StringComparison.Ordinal);
            Assert.DoesNotContain("NULL!", banner.text.Text, StringComparison.Ordinal);
            // The two stores must disagree here: the guarded one returns the moved program, the
            // disk behind it does not, so the move lives only in this run.
            var moved = harness.Parts.BoardGenerator.edited!.GetInternalCode(string.Empty);
            Assert.Equal(moved, Device.Store.GetString(EditedCodeManager.EditedCodeKey(question)));
            Assert.NotEqual(moved, disk.Inner.GetString(EditedCodeManager.EditedCodeKey(question)));

            disk.Fail = null;
            // The views are fetched again because the first drag changed their order.
            views = harness.TopLevelViews;
            harness.DragBlock(views[1], before: views[0]);
            harness.Game.Step(2);

            Assert.False(banner.strip.ActiveSelf);
            Assert.Equal(harness.Parts.BoardGenerator.edited!.GetInternalCode(string.Empty), disk.Inner.GetString(EditedCodeManager.EditedCodeKey(question)));
        }

        /// <summary>
        /// Roots without a banner yield null and are dropped by OfType; Single then fails the test
        /// unless exactly one root carries a banner.
        /// </summary>
        private SaveBanner Banner() =>
            harness.Game.Host.Scenes.ActiveScene.Roots.Select(root => root.GetComponent<SaveBanner>()).OfType<SaveBanner>().Single();
    }
}

/*
 * Tests the path from a failed write to the banner on the screen. FailingWritesStore plays the
 * disk and throws what its Fail is set to, GuardedKeyValueStore wraps it and keeps Device.Saving
 * informed, and SaveBanner shows that state once the game has stepped. Some tests skip the store
 * and report to Device.Saving directly. Comparing Device.Store with disk.Inner tells a value kept
 * for this run from one that was really written.
 */
using Murvellon.DataModels.Questions;
using Murvellon.Platform;
using Murvellon.ResourceStorage.UserData;
using Murvellon.Shell;
using Murvellon.Tools.TranslationsManager;
using Murvellon.Engine.Ui;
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
            var disk = new FailingWritesStore();
            // The guarded store is put in place before the exercise is opened, so that its saves
            // go through the failing disk.
            Device.Store = new GuardedKeyValueStore(disk, harness.Log, Device.Saving);
            var question = Exercise("banner", QuestionType.ClassicQuestionType, 3, 1, ProgramText(Right(), Draw("flag2")));
            harness.Open(question);
            var banner = Banner();
            Assert.False(banner.strip!.ActiveSelf);

            disk.Fail = new IOException("No space left on device");
            var views = harness.TopLevelViews;
            // Dragging the second block before the first changes the program, and that change is
            // what triggers a save.
            harness.DragBlock(views[1], before: views[0]);
            harness.Game.Step(2);

            Assert.True(banner.strip.ActiveSelf);
            Assert.Equal(SaveBanner.TextFor(StoreProblems.DiskFull), banner.text!.Text);
            Assert.StartsWith(TranslationsManager.TranslateUIID(SaveBanner.TitleKey), banner.text.Text, StringComparison.Ordinal);
            Assert.DoesNotContain("NULL!", banner.text.Text, StringComparison.Ordinal);
            var moved = harness.Parts.BoardGenerator.edited!.GetInternalCode(string.Empty);
            // The guard answers with the new program although the write failed, while the disk
            // underneath does not have it.
            Assert.Equal(moved, Device.Store.GetString(EditedCodeManager.EditedCodeKey(question)));
            Assert.NotEqual(moved, disk.Inner.GetString(EditedCodeManager.EditedCodeKey(question)));

            // Another move gives the store a write that can succeed. The views are fetched again
            // because the first drag changed their order.
            disk.Fail = null;
            views = harness.TopLevelViews;
            harness.DragBlock(views[1], before: views[0]);
            harness.Game.Step(2);

            Assert.False(banner.strip.ActiveSelf);
            Assert.Equal(harness.Parts.BoardGenerator.edited!.GetInternalCode(string.Empty), disk.Inner.GetString(EditedCodeManager.EditedCodeKey(question)));
        }

        /// <summary>
        /// The buttons' places are measured before the banner shows and compared after it has gone,
        /// so a button that stays shifted fails the test too.
        /// </summary>
        [Fact]
        public void The_banner_covers_none_of_the_menus_buttons_and_they_come_back_down_once_it_goes()
        {
            var disk = new FailingWritesStore();
            Device.Store = new GuardedKeyValueStore(disk, harness.Log, Device.Saving);
            var menu = harness.Parts.Shell.Menu;
            Button[] buttons = [menu.TutorialButton, menu.SettingsButton, menu.ResetButton];
            harness.Game.Step(2);
            var below = buttons.Select(button => button.RectTransform.ScreenRect).ToList();

            // Reported directly, since only the layout matters here and no write has to fail.
            Device.Saving.Report(StoreProblems.DiskFull);
            harness.Game.Step(2);
            var strip = Banner().strip!.RectTransform.ScreenRect;

            Assert.True(Banner().strip!.ActiveSelf);
            Assert.All(buttons, button => Assert.False(button.RectTransform.ScreenRect.Overlaps(strip), $"{button.Name} lies under the banner."));
            Device.Saving.Clear();
            harness.Game.Step(2);
            Assert.Equal(below, buttons.Select(button => button.RectTransform.ScreenRect));
        }

        [Theory]
        [InlineData("EN", "Your saved progress could not be read, so the game starts afresh.")]
        [InlineData("PL", "Nie udało się odczytać zapisanych postępów, więc gra zaczyna od nowa.")]
        public void A_store_started_afresh_is_told_once_in_the_childs_language_until_a_tap_or_the_time_is_up(string language, string notice)
        {
            Device.LanguageOverride = language;
            // Tables loaded earlier would keep their language, so they are dropped after the
            // language is changed.
            TranslationsManager.ClearLoadedTables();
            Device.Saving.ReportStartedAfresh();
            harness.Game.Step(2);
            var banner = Banner();

            Assert.True(banner.strip!.ActiveSelf);
            Assert.Equal(notice, banner.text!.Text);
            // Half a second past the limit, so the check does not hang on the exact moment the
            // time runs out.
            harness.Game.RunFor(SaveBanner.FreshStartSeconds + 0.5);
            harness.Game.Step();
            Assert.False(banner.strip.ActiveSelf);

            // Loading the same scene again builds a new banner, which must stay hidden because the
            // notice has already been given.
            harness.Game.Host.Scenes.Load(harness.Game.ActiveScene.Name);
            harness.Game.Step(2);
            Assert.False(Banner().strip!.ActiveSelf);
        }

        /// <summary>
        /// Searches the active scene on each call, because a banner found before a reload belongs
        /// to the old scene. Single also fails the test if there are two banners or none.
        /// </summary>
        private SaveBanner Banner() =>
            harness.Game.Host.Scenes.ActiveScene.Roots.Select(root => root.GetComponent<SaveBanner>()).OfType<SaveBanner>().Single();
    }
}

/*
 * Plays an exercise on a store whose writes can be made to fail, and follows the banner and the
 * saved program through one failure and one recovery. The failing store stands for the disk and
 * sits beneath a guarded store, which is what the scene sees as the device's store. Comparing the
 * two layers shows that a move is kept in memory while the disk lacks it, and that it reaches the
 * disk once writes work.
 */
using Murvellon.DataModels.Code.Instructions;
using Murvellon.DataModels.Questions;
using Murvellon.Platform;
using Murvellon.ResourceStorage.UserData;
using Murvellon.Shell;
using Murvellon.Tools.TranslationsManager;
using static Murvellon.App.Tests.Scenes.TestPrograms;

namespace Murvellon.App.Tests.Scenes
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
        public void AFailedSaveShowsTheBannerUntilASaveWorksAgainAndTheMoveIsKept()
        {
            var disk = new FailingStore();
            // Must be installed before the exercise is opened, so that its loads and saves go
            // through the guard. The test keeps its own reference to the inner store to switch
            // failures on and to look beneath the guard.
            Device.Store = new GuardedKeyValueStore(disk, harness.Log, Device.Saving);
            var question = Exercise("banner", QuestionType.ClassicQuestionType, 3, 1, Text(Right(), Draw("flag2")));
            harness.Open(question);
            var banner = Banner();
            Assert.False(banner.strip!.ActiveSelf);

            // Switched on only after opening, so the banner is first seen hidden and the drag is
            // what brings it up.
            disk.Fail = true;
            var views = harness.TopLevelViews;
            harness.DragBlock(views[1], before: views[0]);
            harness.Game.Step(2);

            Assert.True(banner.strip.ActiveSelf);
            Assert.Equal(SaveBanner.TextFor(StoreProblems.DiskFull), banner.text!.Text);
            Assert.StartsWith(TranslationsManager.TranslateUIID(SaveBanner.TitleKey), banner.text.Text, StringComparison.Ordinal);
            Assert.DoesNotContain("NULL!", banner.text.Text, StringComparison.Ordinal);
            var moved = harness.Parts.BoardGenerator.edited!.GetInternalCode(string.Empty);
            // The guarded store must already return the moved program, while the next check shows
            // that the disk beneath it does not hold it.
            Assert.Equal(moved, Device.Store.GetString(EditedCodeManager.EditedCodeKey(question)));
            Assert.NotEqual(moved, disk.Inner.GetString(EditedCodeManager.EditedCodeKey(question)));

            disk.Fail = false;
            // The first drag swapped the two blocks, so the list is read again; index 1 is now the
            // block that used to be first.
            views = harness.TopLevelViews;
            harness.DragBlock(views[1], before: views[0]);
            harness.Game.Step(2);

            Assert.False(banner.strip.ActiveSelf);
            Assert.Equal(harness.Parts.BoardGenerator.edited!.GetInternalCode(string.Empty), disk.Inner.GetString(EditedCodeManager.EditedCodeKey(question)));
        }

        /// <summary>
        /// Looks only at components on the scene's root objects, and Single throws unless exactly
        /// one banner is found there.
        /// </summary>
        private SaveBanner Banner() =>
            harness.Game.Host.Scenes.ActiveScene.Roots.Select(root => root.GetComponent<SaveBanner>()).OfType<SaveBanner>().Single();

        /// <summary>A store in memory whose writes fail as on a full disk while <see cref="Fail"/> is set.</summary>
        private sealed class FailingStore : IKeyValueStore
        {
            public MemoryKeyValueStore Inner { get; } = new();

            public bool Fail { get; set; }

            public bool HasKey(string key) => Inner.HasKey(key);

            public string GetString(string key, string defaultValue = "") => Inner.GetString(key, defaultValue);

            public void SetString(string key, string value) => Write(() => Inner.SetString(key, value));

            public int GetInt(string key, int defaultValue = 0) => Inner.GetInt(key, defaultValue);

            public void SetInt(string key, int value) => Write(() => Inner.SetInt(key, value));

            public float GetFloat(string key, float defaultValue = 0) => Inner.GetFloat(key, defaultValue);

            public void SetFloat(string key, float value) => Write(() => Inner.SetFloat(key, value));

            public void DeleteKey(string key) => Write(() => Inner.DeleteKey(key));

            public IReadOnlyList<string> Keys() => Inner.Keys();

            /// <summary>
            /// The setters and DeleteKey hand their change over as a delegate, so the check runs
            /// first and a failed write leaves Inner untouched. Reads bypass it and keep working
            /// during a failure.
            /// </summary>
            private void Write(Action write)
            {
                if (Fail)
                {
                    // The test expects this exception to reach the player as the DiskFull banner
                    // text, so its type and message should be changed with care.
                    throw new IOException("No space left on device");
                }

                write();
            }
        }
    }
}

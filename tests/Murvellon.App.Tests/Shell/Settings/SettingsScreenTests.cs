/*
 * Drives the real Main scene headlessly: clicks and key presses go in through the harness, and
 * results are read back from scene objects, Device.Store, the log, the host and a recording
 * launcher. A scene test creates its harness, acts, steps the game so that the action takes
 * effect, and then asserts. Device is static, so tests that write to its store do so only after
 * their harness exists. Where a platform service matters, the test swaps it first: a store whose
 * writes can fail, a launcher that starts no process, or resources that name a real web address.
 */
using System.Diagnostics;
using Murvellon.App.Tests.Scenes;
using Murvellon.App.Tests.Shell.Grownups;
using Murvellon.DataLoader;
using Murvellon.Engine.Input;
using Murvellon.Engine.Ui;
using Murvellon.Platform;
using Murvellon.ResourceStorage.UserData;
using Murvellon.Shell;

namespace Murvellon.App.Tests.Shell.Settings
{
    /// <summary>The settings screen, the progress reset with its confirmation, the language and the back key in the real "Main" scene.</summary>
    public sealed class SettingsScreenTests
    {
        /// <summary>
        /// Plants progress in the first exercise of the first lesson and the last exercise of the
        /// last one, so a reset that covered only part of the list would fail. The dialog is
        /// answered with No before Yes, which shows that neither opening nor declining it deletes
        /// anything.
        /// </summary>
        [Fact]
        public void The_reset_in_the_parents_corner_after_yes_empties_the_stars_and_keeps_settings_flag_and_high_score()
        {
            using var main = new MainSceneHarness();
            var lessons = main.Parts.Shell.Opener.lessonsData!;
            // Points and edited programs are keyed by the question read from its document, so the
            // same object serves for planting a value and for checking it later.
            var first = LessonsProgress.Read(lessons.lessons[0].questions[0]);
            var last = LessonsProgress.Read(lessons.lessons[^1].questions[^1]);
            QuestionsPointsManager.SetQuestionPoints(first, 1);
            QuestionsPointsManager.SetQuestionPoints(last, 1);
            Device.Store.SetString(EditedCodeManager.EditedCodeKey(first), "{}");
            var kept = new Dictionary<string, float> { ["MusicVolume"] = -80f, ["FXVolume"] = 0f, ["MusicSwitch"] = 0f, ["highscore"] = 12f };
            foreach (var (key, value) in kept)
            {
                Device.Store.SetFloat(key, value);
            }

            Device.Store.SetInt("TutorialPassed", 1);
            // The points were stored after the scene was built, so the stars are refreshed here;
            // without it their 0 at the end could be the fill they began with.
            main.Parts.Shell.Menu.LessonsLoader.RefreshStarsFill();
            main.Click(main.Parts.Shell.Menu.SettingsButton);
            main.Game.Step(2);
            Assert.True(main.Parts.Settings.Screen.IsShown);

            main.Click(main.Parts.Settings.GrownupsButton);
            main.Game.Step(2);
            // The corner is shown only once the gate has been answered correctly, so this must
            // come before any use of the reset button.
            GrownupsHelper.Answer(main, right: true);
            var corner = main.Parts.Grownups.Corner;
            Assert.True(corner.Corner.IsShown);
            main.Click(corner.Reset);
            main.Game.Step(2);
            Assert.True(main.Parts.Reset.Dialog.IsOpen);
            Assert.Equal("Delete all progress?", Text(main.Parts.Reset.Dialog.question!, "Title"));
            Assert.Equal("All stars and saved programs will be gone for good. Are you sure?", Text(main.Parts.Reset.Dialog.question!, "Text"));
            Assert.Equal("No, keep them", main.Parts.Reset.No.SceneObject.GetComponentInChildren<Label>()!.Text);
            // The dialog is merely open at this point, so the star must still be there.
            Assert.Equal(1, QuestionsPointsManager.GetQuestionPoints(first));
            main.Click(main.Parts.Reset.No);
            main.Game.Step(2);
            Assert.False(main.Parts.Reset.Dialog.IsOpen);
            Assert.Equal(1, QuestionsPointsManager.GetQuestionPoints(first));

            main.Click(corner.Reset);
            main.Game.Step(2);
            main.Click(main.Parts.Reset.Yes);
            main.Game.Step(2);

            Assert.Equal(0, QuestionsPointsManager.GetQuestionPoints(first));
            Assert.Equal(0, QuestionsPointsManager.GetQuestionPoints(last));
            // The saved program has to lose its key altogether; an emptied value would not pass.
            Assert.False(Device.Store.HasKey(EditedCodeManager.EditedCodeKey(first)));
            // The fallback 99 is not among the kept values, so a setting whose key was deleted
            // reads back as 99 and fails. With a fallback of 0, a lost MusicSwitch or FXVolume
            // would go unnoticed.
            Assert.All(kept, pair => Assert.Equal(pair.Value, Device.Store.GetFloat(pair.Key, 99f)));
            Assert.Equal(1, Device.Store.GetInt("TutorialPassed"));
            Assert.Equal("Done. You can start again!", main.Parts.Reset.Dialog.messageText!.Text);
            // GetComponent gives null for a child that is no lesson card, and OfType drops those
            // nulls.
            var stars = main.Parts.Shell.Menu.LessonsLoader.container!.Children
                .Select(card => card.GetComponent<LessonButton>()).OfType<LessonButton>().ToList();
            // Assert.All passes on an empty list, so the list is first shown to hold something.
            Assert.NotEmpty(stars);
            Assert.All(stars, star => Assert.Equal(0f, star.starFill!.FillAmount));
            main.Click(main.Parts.Reset.Ok);
            main.Game.Step(2);
            Assert.False(main.Parts.Reset.Dialog.IsOpen);
        }

        /// <summary>
        /// Puts one unreadable document among good ones and runs both users of the lesson list over
        /// it: the reward check and the reset. Both must get past it, and the good exercise's star
        /// must still be deleted.
        /// </summary>
        [Fact]
        public void A_document_that_cannot_be_read_blocks_neither_the_reset_nor_the_reward_check()
        {
            using var main = new MainSceneHarness();
            var lessons = main.Parts.Shell.Opener.lessonsData!;
            var first = LessonsProgress.Read(lessons.lessons[0].questions[0]);
            QuestionsPointsManager.SetQuestionPoints(first, 1);
            var brokenDocument = new TextAsset("broken-in-the-reward-lessons", "<Question><QuestionType>Nonsense</QuestionType></Question>");
            // The broken document goes in front of the real questions, so a loop that stopped at
            // it would never reach the planted star in the same lesson.
            var broken = new LessonsData(
                [new LessonData("broken", [brokenDocument, .. lessons.lessons[0].questions]), .. lessons.lessons.Skip(1)]);
            // The reset and the reward loader hold their lists separately, so the broken list is
            // handed to each of them.
            main.Parts.Shell.Shell.GetComponent<DataReseter>()!.lessonsData = broken;
            var loader = main.Parts.Shell.Menu.GameLoader;
            loader.UseFirstLessonsOf(broken);

            // The second check repeats the read of the same broken document. Together with the
            // reset that follows, it must leave a single error line in the log, as asserted at the
            // end, and not one for each read.
            loader.CheckVisibility();
            loader.CheckVisibility();
            main.Parts.Reset.Dialog.Open();
            main.Game.Step();
            main.Click(main.Parts.Reset.Yes);
            main.Game.Step(2);

            Assert.False(loader.AreAllStarEarned());
            Assert.Equal(0, QuestionsPointsManager.GetQuestionPoints(first));
            Assert.True(main.Parts.Reset.Dialog.LastResetSucceeded);
            Assert.Equal("Done. You can start again!", main.Parts.Reset.Dialog.messageText!.Text);
            Assert.Single(main.Log.Lines, line => line.StartsWith("ERROR", StringComparison.Ordinal) && line.Contains("broken-in-the-reward-lessons", StringComparison.Ordinal));
        }

        /// <summary>
        /// Lets the star be saved first and makes the store refuse writes only afterwards, so the
        /// reset itself meets the failure. The dialog must report it, the log must name it and the
        /// star must survive.
        /// </summary>
        [Fact]
        public void A_reset_the_store_refuses_says_nothing_was_deleted_and_the_stars_stay()
        {
            using var main = new MainSceneHarness();
            var failing = new FailingWritesStore();
            // The failing store sits beneath the guarded one, and the reset reaches it through
            // Device.Store, so the failure takes the path of a real database error.
            using var store = new GuardedKeyValueStore(failing, Device.Log, Device.Saving);
            Device.Store = store;
            var lessons = main.Parts.Shell.Opener.lessonsData!;
            var first = LessonsProgress.Read(lessons.lessons[0].questions[0]);
            QuestionsPointsManager.SetQuestionPoints(first, 1);
            // Set only after the star is stored; set earlier, the refusal would hit the planting
            // of the star. Code 8 is SQLite's read-only result, matching the message.
            failing.Fail = new Microsoft.Data.Sqlite.SqliteException("attempt to write a readonly database", 8);

            main.Parts.Reset.Dialog.Open();
            main.Game.Step();
            main.Click(main.Parts.Reset.Yes);
            main.Game.Step(2);

            Assert.False(main.Parts.Reset.Dialog.LastResetSucceeded);
            Assert.Equal("That did not work. Nothing was deleted.", main.Parts.Reset.Dialog.messageText!.Text);
            Assert.Equal(1, QuestionsPointsManager.GetQuestionPoints(first));
            // Also asks the inner store directly, so the star is shown to remain beneath the guard
            // and not only in the guard's answer.
            Assert.Equal(1, failing.Inner.GetInt(QuestionsPointsManager.PointsKey(first)));
            Assert.Contains(main.Log.Lines, line => line.StartsWith("ERROR", StringComparison.Ordinal) && line.Contains("could not be reset", StringComparison.Ordinal));
        }

        /// <summary>
        /// Opens a lesson, an exercise and the program panel on top of one another, then expects
        /// each press of Escape to close just the topmost layer. The same key must close the
        /// settings when they are opened from the menu.
        /// </summary>
        [Fact]
        public void Escape_walks_back_from_an_exercise_to_the_lesson_menu_and_never_quits()
        {
            using var main = new MainSceneHarness();
            var panels = main.Parts.Shell.Menu.Panels;
            var lessons = main.Parts.Shell.Opener.lessonsData!;
            main.Parts.Shell.Menu.LessonsLoader.OpenLessonView(lessons.lessons[0]);
            main.Parts.Shell.Opener.OpenQuestionView(lessons.lessons[0].questions[0]);
            main.Game.Step(2);
            main.Parts.Shell.Bar.PythonPanel.ShowProgram();
            main.Game.Step();

            Back(main);
            Assert.False(main.Parts.Shell.Bar.PythonPanel.IsOpen);
            // Closing the panel must not also leave the exercise: one press, one layer.
            Assert.True(main.Parts.Shell.Navigator.ShowsExercise);
            Back(main);
            Assert.False(main.Parts.Shell.Navigator.ShowsExercise);
            Assert.True(panels.ShowsQuestions);
            Back(main);
            Assert.False(panels.ShowsQuestions);
            main.Parts.Settings.Screen.Show();
            Back(main);
            Assert.False(main.Parts.Settings.Screen.IsShown);
            // Nothing is left to close, so these two presses meet the bare menu, which must stay
            // active without a quit request.
            Back(main);
            Back(main);
            Assert.False(main.Game.Host.QuitRequested);
            Assert.True(main.Parts.MenuScreen.ActiveSelf);
        }

        /// <summary>
        /// Compares with GameVersion.Text and not with a literal, so the test holds when the
        /// version changes. The label must also be active in the hierarchy, because a hidden parent
        /// would hide a correct text.
        /// </summary>
        [Fact]
        public void The_settings_show_the_installed_version()
        {
            using var main = new MainSceneHarness();
            main.Parts.Settings.Screen.Show();
            main.Game.Step();

            var version = main.Parts.Settings.Screen.SceneObject.FindDescendant("Version")!.GetComponent<Label>()!;
            Assert.Equal("Murvellon " + GameVersion.Text, version.Text);
            Assert.True(version.SceneObject.ActiveInHierarchy);
        }

        [Fact]
        public void Choosing_the_other_language_stores_it_and_rebuilds_the_scene_on_the_settings()
        {
            using var main = new MainSceneHarness();
            main.Parts.Settings.Screen.Show();
            main.Game.Step();
            main.Click(main.Parts.Settings.Polish);
            // The choice rebuilds the scene, so the checks below go through main.Parts again; a
            // screen kept in a local from before the click would belong to the old scene.
            main.Game.Step(3);

            Assert.Equal("PL", Device.Store.GetString(LanguageSetting.Key));
            Assert.Equal("PL", Device.Language);
            Assert.True(main.Parts.Settings.Screen.IsShown);
            Assert.Equal("Ustawienia", main.Parts.Settings.Screen.SceneObject.FindChild("Header")!.FindChild("Title")!.GetComponent<Label>()!.Text);

            // Clears the override to imitate a fresh start with PL still stored. With a language
            // chosen on the command line the stored one is ignored and the override stays null;
            // without one, PL is applied.
            Device.LanguageOverride = null;
            LanguageSetting.ApplyStored(commandLineChose: true);
            Assert.Null(Device.LanguageOverride);
            LanguageSetting.ApplyStored(commandLineChose: false);
            Assert.Equal("PL", Device.LanguageOverride);
        }

        [Fact]
        public void The_shipped_placeholder_address_hides_the_web_page_row_and_opens_nothing()
        {
            using var main = new MainSceneHarness();
            var launcher = new RecordingLauncher();
            // The recording launcher keeps the test from starting a browser, and the fixed host
            // system makes the command the same on whichever machine runs the test.
            main.Game.Host.SetService(new WebOpener(launcher, HostSystem.Linux));
            main.Parts.Settings.Screen.Show();
            main.Game.Step();

            Assert.True(ProjectLinks.IsPlaceholder(ProjectLinks.Find(ProjectLinks.ProjectPage)!));
            Assert.False(main.Parts.Settings.WebPageButton.SceneObject.ActiveInHierarchy);
            // Presses the hidden button all the same: with the row inactive, the press must not
            // reach the launcher.
            main.Click(main.Parts.Settings.WebPageButton);
            main.Game.Step();
            Assert.Empty(launcher.Started);
        }

        /// <summary>
        /// Covers two ways to fail, each in one language: an address that is refused, and an
        /// accepted address whose launcher throws. Both must show the same kind of notice, and a
        /// later success must hide it again.
        /// </summary>
        [Theory]
        [InlineData("EN", false, "The web page could not be opened in the browser.")]
        [InlineData("PL", true, "Nie udało się otworzyć strony w przeglądarce.")]
        public void A_page_that_is_refused_or_cannot_be_opened_says_so_under_the_button(string language, bool refused, string notice)
        {
            using var main = new MainSceneHarness(language: language, prepare: WithRealAddress);
            // In the refused case the launcher would work, so the notice can only come from the
            // refusal. In the other case the launcher throws, so it comes from the failed start.
            var launcher = new RecordingLauncher { Fails = !refused };
            main.Game.Host.SetService(new WebOpener(launcher, HostSystem.Linux));
            main.Parts.Settings.Screen.Show();
            main.Game.Step();
            var line = main.Parts.Settings.Link.notice!;
            Assert.False(line.SceneObject.ActiveInHierarchy);

            if (refused)
            {
                // Calls the link directly, since the button leads to the address in the resources,
                // which is a valid one here.
                main.Parts.Settings.Link.OpenLinkInBrowser("http://printer.local/");
            }
            else
            {
                OpenWebPage(main);
            }

            main.Game.Step();

            Assert.True(line.SceneObject.ActiveInHierarchy);
            Assert.Equal(notice, line.Text);
            // The launcher reads this flag at each start, so the next attempt succeeds and must
            // take the old notice away.
            launcher.Fails = false;
            OpenWebPage(main);
            main.Game.Step();
            Assert.False(line.SceneObject.ActiveInHierarchy);
        }

        [Fact]
        public void A_real_address_shows_the_web_page_row_which_opens_it_only_after_the_parental_gate()
        {
            using var main = new MainSceneHarness(prepare: WithRealAddress);
            var launcher = new RecordingLauncher();
            main.Game.Host.SetService(new WebOpener(launcher, HostSystem.Linux));
            main.Parts.Settings.Screen.Show();
            main.Game.Step();
            Assert.True(main.Parts.Settings.WebPageButton.SceneObject.ActiveInHierarchy);

            main.Click(main.Parts.Settings.WebPageButton);
            main.Game.Step();
            // The click alone only brings up the gate, so nothing may have been started yet.
            Assert.Empty(launcher.Started);
            GrownupsHelper.Answer(main, right: false);
            Assert.Empty(launcher.Started);

            // The wrong answer must not lock the page away: a new click asks again, and the right
            // answer starts exactly one process.
            OpenWebPage(main);
            var started = Assert.Single(launcher.Started);
            Assert.Equal("xdg-open", started.FileName);
            // The address must be the sole entry of ArgumentList, which passes it on as one
            // argument whatever characters it contains.
            Assert.Equal(RealAddress, Assert.Single(started.ArgumentList));
        }

        /// <summary>
        /// Reserved example and test names, localhost, a scheme other than http or https, and text
        /// that is no address count as placeholders. The ftp row has the same host as an accepted
        /// row, so the scheme alone decides it. The last row shows that a host which merely
        /// contains the word "example" is not caught.
        /// </summary>
        [Theory]
        [InlineData("https://murvellon.example.org/", true)]
        [InlineData("https://example.com/page", true)]
        [InlineData("http://docs.test/", true)]
        [InlineData("https://x.invalid", true)]
        [InlineData("http://localhost:8080/", true)]
        [InlineData("ftp://murvellon.org/", true)]
        [InlineData("not an address", true)]
        [InlineData("https://murvellon.org/", false)]
        [InlineData("https://www.example-school.pl/murvellon", false)]
        public void Placeholders_are_addresses_reserved_for_examples_and_tests(string address, bool placeholder) =>
            Assert.Equal(placeholder, ProjectLinks.IsPlaceholder(address));

        /// <summary>
        /// Must be an address that IsPlaceholder rejects, as the matching row above shows;
        /// otherwise the web page row would stay hidden and the tests that press it would fail.
        /// </summary>
        private const string RealAddress = "https://murvellon.org/";

        /// <summary>The shipped resources, with a links asset that holds a real address.</summary>
        private static void WithRealAddress() => Device.Resources = new LinksResources(Device.Resources, "project_page " + RealAddress + "\n");

        /// <summary>Presses the web page button and answers the parental gate that it asks.</summary>
        private static void OpenWebPage(MainSceneHarness main)
        {
            main.Click(main.Parts.Settings.WebPageButton);
            // The gate opens during this step, and the answer below needs it open.
            main.Game.Step();
            GrownupsHelper.Answer(main, right: true);
        }

        /// <summary>
        /// Wraps the given resources and answers for the links asset alone, so the scene still
        /// loads everything else from the shipped ones. The replaced text is seen only through
        /// Exists and LoadText; the other calls go straight to the inner resources.
        /// </summary>
        private sealed class LinksResources(IResources inner, string links) : IResources
        {
            /// <summary>
            /// True for the links path even if the inner resources lack it, in step with LoadText,
            /// which can always answer for that path.
            /// </summary>
            public bool Exists(string path) => path == ProjectLinks.ResourcePath || inner.Exists(path);

            public string FindFile(string path) => inner.FindFile(path);

            public string LoadText(string path) => path == ProjectLinks.ResourcePath ? links : inner.LoadText(path);

            public byte[] LoadBytes(string path) => inner.LoadBytes(path);

            public IReadOnlyList<string> List(string folderPath) => inner.List(folderPath);
        }

        [Fact]
        public void The_account_entry_opens_the_account_panel_only_after_the_parental_gate()
        {
            using var main = new MainSceneHarness();
            main.Parts.Settings.Screen.Show();
            main.Game.Step();
            // The scene wires the account panel; a test hook in its place sees the entry call it once.
            Assert.NotNull(main.Parts.Settings.OpenAccount);
            var opened = 0;
            // Replaces the action after the scene was wired, so the count starts at 0 and opens no
            // real panel.
            main.Parts.Settings.OpenAccount = () => opened++;
            main.Click(main.Parts.Settings.AccountButton);
            main.Game.Step();
            Assert.True(main.Parts.Grownups.Gate.Gate.IsOpen);
            Assert.Equal(0, opened);
            // A wrong answer closes the gate without running the action, so the next attempt has
            // to start from the button again.
            GrownupsHelper.Answer(main, right: false);
            Assert.False(main.Parts.Grownups.Gate.Gate.IsOpen);
            Assert.Equal(0, opened);

            main.Click(main.Parts.Settings.AccountButton);
            main.Game.Step();
            GrownupsHelper.Answer(main, right: true);
            Assert.Equal(1, opened);
            Assert.DoesNotContain(main.Log.Lines, line => line.Contains("no account panel", StringComparison.Ordinal));
        }

        /// <summary>
        /// The null-forgiving operators check nothing: a missing child or label ends the test with
        /// a NullReferenceException instead of a failed comparison.
        /// </summary>
        private static string Text(Murvellon.Engine.Scenes.SceneObject card, string name) => card.FindChild(name)!.GetComponent<Label>()!.Text;

        /// <summary>
        /// One full press of Escape. The key is released and the game stepped again so that the
        /// next call counts as a new press; a key left down would merely be held.
        /// </summary>
        private static void Back(MainSceneHarness main)
        {
            main.Game.Backend.PressKey(Key.Escape);
            main.Game.Step();
            main.Game.Backend.ReleaseKey(Key.Escape);
            main.Game.Step();
        }

        private sealed class RecordingLauncher : IProcessLauncher
        {
            public List<ProcessStartInfo> Started { get; } = new();

            /// <summary>
            /// Read on each call of Start, so a test can switch between failure and success halfway
            /// through.
            /// </summary>
            public bool Fails { get; set; }

            public void Start(ProcessStartInfo startInfo)
            {
                // Win32Exception is what Process.Start throws when the program is missing. It is
                // thrown before the list is touched, so Started holds only the starts that
                // succeeded.
                if (Fails)
                {
                    throw new System.ComponentModel.Win32Exception(2, "No such file or directory");
                }

                Started.Add(startInfo);
            }
        }
    }
}

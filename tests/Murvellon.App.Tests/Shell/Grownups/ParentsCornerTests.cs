/*
 * Tests what PlayRecord keeps about each puzzle and how the parents' corner turns it into lines of
 * text. Records are written either by calling PlayRecord directly or through the exercise screen
 * and its recorder, then read back through PlayRecord.Read, the raw keys in Device.Store, or the
 * labels of the corner. The clock PlayRecord.Now is static, so the constructor pins it to Noon and
 * Dispose puts the real one back. Each test builds its MainSceneHarness first, since the lessons
 * come from it, and fills the record before showing the corner.
 */
using Murvellon.App.Tests.Scenes;
using Murvellon.DataLoader;
using Murvellon.DataModels.Questions;
using Murvellon.Engine.Ui;
using Murvellon.Platform;
using Murvellon.ResourceStorage.UserData;
using Murvellon.Shell.Grownups;

namespace Murvellon.App.Tests.Shell.Grownups
{
    /// <summary>The parents' corner and the play record it shows, in the real "Main" scene on the in-memory store.</summary>
    public sealed class ParentsCornerTests : IDisposable
    {
        /// <summary>
        /// The UTC kind matters for the stored text: the "o" format then ends in Z, as in
        /// 2027-01-03T12:00:00.0000000Z.
        /// </summary>
        private static readonly DateTime Noon = new(2027, 1, 3, 12, 0, 0, DateTimeKind.Utc);

        /// <summary>
        /// xUnit creates a new instance for each test, so the clock is pinned before the test body
        /// builds the scene.
        /// </summary>
        public ParentsCornerTests() => PlayRecord.Now = () => Noon;

        public void Dispose() => PlayRecord.Now = () => DateTime.UtcNow;

        [Fact]
        public void Runs_are_counted_until_the_first_solved_run_and_then_stay()
        {
            using var main = new MainSceneHarness();
            var puzzle = Classic(main.Parts.Shell.Opener.lessonsData!, 0, 0);

            // Two failed runs and the first solved one make 3. The fourth call comes after the
            // puzzle is solved and must leave the count at 3.
            PlayRecord.RunEnded(puzzle, solved: false);
            PlayRecord.RunEnded(puzzle, solved: false);
            PlayRecord.RunEnded(puzzle, solved: true);
            PlayRecord.RunEnded(puzzle, solved: true);
            PlayRecord.MistakeShown(puzzle);

            var record = PlayRecord.Read(1, 1, puzzle);
            Assert.Equal(3, record.Runs);
            Assert.True(record.MistakeShown);
            Assert.Equal(Noon, record.LastPlayed);
            // Looks past Read at the stored keys, each a prefix followed by the puzzle's
            // UniqueGuid. Changing a prefix or the date format would leave records already saved
            // unreadable.
            Assert.Equal(3, Device.Store.GetInt(PlayRecord.RunsPrefix + puzzle.UniqueGuid));
            Assert.Equal(Noon.ToString("o", System.Globalization.CultureInfo.InvariantCulture), Device.Store.GetString(PlayRecord.LastPlayedPrefix + puzzle.UniqueGuid));
        }

        [Fact]
        public void Opening_a_puzzle_looking_at_the_goal_and_finding_the_mistake_are_recorded_by_the_exercise_screen()
        {
            using var main = new MainSceneHarness();
            var puzzle = Classic(main.Parts.Shell.Opener.lessonsData!, 0, 0);
            // Picks the first classic question of the first lesson, the same one that Classic(…,
            // 0, 0) returned, so the record read below belongs to the puzzle on screen.
            main.Parts.Shell.Opener.OpenQuestionView(main.Parts.Shell.Opener.lessonsData!.lessons[0].questions.First(d => LessonsProgress.TryRead(d)!.IsClassicQuestion()));
            main.Game.Step(2);
            // Opening the puzzle is enough to stamp the time; no run has ended yet.
            Assert.Equal(Noon, PlayRecord.Read(1, 1, puzzle).LastPlayed);

            Assert.False(PlayRecord.Read(1, 1, puzzle).GoalShown);
            var peek = main.Parts.Exercise.Root.GetComponentInChildren<Murvellon.BoardElements.GoalPeek>()!;
            main.Game.Click(peek.RectTransform.ScreenRect.Center);
            main.Game.Step(2);
            // The recorder is given no puzzle here, so it must itself know which one is open; the
            // record read next shows that it does.
            main.Parts.Grownups.Recorder.MistakeShown();
            main.Parts.Grownups.Recorder.RunEnded();
            var record = PlayRecord.Read(1, 1, puzzle);
            Assert.True(record.GoalShown);
            Assert.True(record.MistakeShown);
            Assert.Equal(1, record.Runs);
            Assert.Contains("looked at the whole goal", Murvellon.Shell.Grownups.ParentsCorner.Describe(record), StringComparison.Ordinal);
        }

        [Fact]
        public void The_corner_lists_stars_per_lesson_and_the_hardest_puzzles_first()
        {
            using var main = new MainSceneHarness();
            var lessons = main.Parts.Shell.Opener.lessonsData!;
            var easy = Classic(lessons, 0, 0);
            var hard = Classic(lessons, 1, 0);
            QuestionsPointsManager.SetQuestionPoints(easy, 1);
            PlayRecord.RunEnded(easy, solved: true);
            // Six unsolved runs against one solved run make this puzzle the harder one, so it must
            // be listed first although it belongs to a later lesson.
            foreach (var _ in Enumerable.Range(0, 6))
            {
                PlayRecord.RunEnded(hard, solved: false);
            }

            PlayRecord.MistakeShown(hard);
            main.Parts.Grownups.Corner.Corner.Show();
            main.Game.Step(2);

            var lines = main.Parts.Grownups.Corner.Corner.lines!.Children.Select(c => c.GetComponent<Label>()!.Text).ToList();
            Assert.Equal("Stars per lesson", lines[0]);
            Assert.StartsWith("Lesson 1: ", lines[1]);
            // The total counts the classic questions alone, worked out from the loaded lessons, so
            // adding puzzles to the data does not break the test.
            Assert.EndsWith("stars: 1 of " + lessons.lessons[0].questions.Select(LessonsProgress.TryRead).Count(q => q!.IsClassicQuestion()), lines[1]);
            // IndexOf gives -1 when the heading is missing; the next check would then compare the
            // puzzle line with lines[0], the stars heading, and fail.
            var puzzles = lines.IndexOf("Puzzles, hardest first");
            // Noon is converted to local time before formatting because the corner shows the local
            // date, which can differ from the UTC date in zones far from UTC.
            Assert.Equal("Lesson 2, Puzzle 1  ·  not yet  ·  runs: 6  ·  used \"Show the mistake\"  ·  last played: " + Noon.ToLocalTime().ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), lines[puzzles + 1]);
            Assert.StartsWith("Lesson 1, Puzzle 1  ·  solved  ·  runs: 1", lines[puzzles + 2]);
            Assert.EndsWith("not played yet", lines[^1]);
        }

        [Fact]
        public void Save_as_picture_saves_the_window_as_png_and_says_where()
        {
            using var main = new MainSceneHarness();
            var folder = Path.Combine(Path.GetTempPath(), "murvellon-corner-" + Guid.NewGuid().ToString("N"));
            try
            {
                var corner = main.Parts.Grownups.Corner;
                corner.Corner.pictureFolder = folder;
                corner.Corner.Show();
                main.Game.Step();
                main.Click(corner.SavePicture);
                main.Game.Step(3);

                // Single fails on no screenshot as well as on two, so one click must take exactly
                // one picture.
                var saved = Assert.Single(main.Game.Backend.Screenshots);
                Assert.Equal(folder, Path.GetDirectoryName(saved));
                Assert.EndsWith(".png", saved, StringComparison.Ordinal);
                Assert.Equal("Saved: " + saved, corner.Corner.status!.Text);
            }
            finally
            {
                // The test does not create the folder itself, so it may be missing if saving
                // failed; deleting it unchecked would then throw and hide the real failure.
                if (Directory.Exists(folder))
                {
                    Directory.Delete(folder, recursive: true);
                }
            }
        }

        [Fact]
        public void The_reset_also_forgets_the_play_record_and_the_corner_shows_it_at_once()
        {
            using var main = new MainSceneHarness();
            var puzzle = Classic(main.Parts.Shell.Opener.lessonsData!, 0, 0);
            PlayRecord.RunEnded(puzzle, solved: true);
            PlayRecord.MistakeShown(puzzle);
            QuestionsPointsManager.SetQuestionPoints(puzzle, 1);
            var corner = main.Parts.Grownups.Corner;
            corner.Corner.Show();
            main.Game.Step();
            main.Click(corner.Reset);
            main.Game.Step(2);
            // The reset button only opens a question; the data goes once Yes is clicked.
            main.Click(main.Parts.Reset.Yes);
            main.Game.Step(2);

            Assert.All(PlayRecord.Prefixes, prefix => Assert.False(Device.Store.HasKey(prefix + puzzle.UniqueGuid)));
            Assert.Equal(0, QuestionsPointsManager.GetQuestionPoints(puzzle));
            // The corner stays open during the reset and its rows are rebuilt, so destroyed rows
            // are left out to judge the new text alone.
            var lines = corner.Corner.lines!.Children.Where(c => !c.IsDestroyed).Select(c => c.GetComponent<Label>()!.Text).ToList();
            Assert.Contains(lines, line => line.StartsWith("Lesson 1: ", StringComparison.Ordinal) && line.Contains("stars: 0 of ", StringComparison.Ordinal));
            // A plain "solved" line such as "solved  ·  runs: 1" would fail here, while a line
            // containing "not" anywhere is let through.
            Assert.DoesNotContain(lines, line => line.Contains("solved", StringComparison.Ordinal) && !line.Contains("not", StringComparison.Ordinal));
        }

        [Fact]
        public void The_highest_rung_of_the_hints_is_kept_shown_in_the_puzzles_line_and_forgotten_by_the_reset()
        {
            using var main = new MainSceneHarness();
            var puzzle = Classic(main.Parts.Shell.Opener.lessonsData!, 0, 0);
            PlayRecord.RunEnded(puzzle, solved: false);
            Assert.DoesNotContain("hints", Murvellon.Shell.Grownups.ParentsCorner.Describe(PlayRecord.Read(1, 1, puzzle)), StringComparison.Ordinal);

            PlayRecord.HintUsed(puzzle, 2);
            // Rung 1 after rung 2 must not lower the stored value: the record keeps the highest
            // rung, not the latest.
            PlayRecord.HintUsed(puzzle, 1);
            var record = PlayRecord.Read(1, 1, puzzle);
            Assert.Equal(2, record.HintsUsed);
            Assert.Equal(2, Device.Store.GetInt(PlayRecord.HintsPrefix + puzzle.UniqueGuid));
            Assert.Contains("hints: 2 of 3", Murvellon.Shell.Grownups.ParentsCorner.Describe(record), StringComparison.Ordinal);

            PlayRecord.Forget([puzzle]);
            Assert.False(Device.Store.HasKey(PlayRecord.HintsPrefix + puzzle.UniqueGuid));
        }

        /// <summary>
        /// Both numbers count from zero, and index counts classic questions alone. Entries that
        /// TryRead returns as null are dropped by OfType, and an index past the end throws, so
        /// missing lesson data stops a test at once.
        /// </summary>
        private static Question Classic(LessonsData lessons, int lesson, int index) =>
            lessons.lessons[lesson].questions.Select(LessonsProgress.TryRead).OfType<Question>().Where(q => q.IsClassicQuestion()).ElementAt(index);
    }
}

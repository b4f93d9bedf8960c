/*
 * Plays the shipped curriculum as a child would, from the menu through a lesson to a solved puzzle
 * and back, and checks that a failed opening stores nothing under its key. The child finds blocks
 * and buttons on the screen and acts by pointer, while the checks read the scene's parts, the
 * points and the store. ArrangeAsTheGoal links the two: it takes the order from the question's own
 * code and drags the blocks until they match.
 */
using Murvellon.DataModels.Code;
using Murvellon.DataLoader;
using Murvellon.DataModels.Questions;
using Murvellon.Platform;
using Murvellon.ResourceStorage.UserData;
using Murvellon.Shell;
using Murvellon.Testing.Play;
using Murvellon.Tools.CodeParser;
using Murvellon.Views.CodeElements;
using static Murvellon.DataModels.Code.ProgramTrees;
using static Murvellon.App.Tests.Scenes.TestExercises;

namespace Murvellon.App.Tests.Scenes
{
    /// <summary>The whole road on the shipped curriculum: menu, lesson, puzzle, blocks in order, play, back to the filled star.</summary>
    public sealed class MenuToSolvedTests : IDisposable
    {
        private readonly MainSceneHarness harness = new();

        public void Dispose() => harness.Dispose();

        private ShellParts Shell => harness.Parts.Shell;

        [Fact]
        public void The_first_puzzle_solved_from_the_menu_fills_its_lessons_star_and_leaving_clears_the_screen()
        {
            Assert.True(harness.Parts.MenuScreen.ActiveSelf);
            Assert.False(harness.Parts.Exercise.Root.ActiveSelf);
            var child = harness.Child;
            child.OpenLesson(1);
            // OpenExercise counts places from one and FindIndex from zero, hence the added 1. If
            // no button carries the title, FindIndex gives -1 and the place becomes 0.
            var place = Shell.Menu.QuestionsLoader.container!.Children
                .Select(c => c.GetComponent<QuestionButton>()!)
                .ToList()
                .FindIndex(button => button.title!.Text.StartsWith("Puzzle 1", StringComparison.Ordinal)) + 1;
            child.OpenExercise(place);

            Assert.True(harness.Parts.Exercise.Root.ActiveSelf);
            var question = Shell.Opener.openedQuestion!;
            Assert.Equal(QuestionType.ClassicQuestionType, question.QuestionType);
            ArrangeAsTheGoal(child, question);
            var solved = 0;
            harness.Parts.BoardGenerator.onQuestionSolved.AddListener(() => solved++);
            child.PressPlay();
            child.WaitUntilTheRunEnds();
            Assert.True(child.StarIsWon());
            Assert.Equal(1, solved);
            Assert.Equal(1, QuestionsPointsManager.GetQuestionPoints(question));
            // Kept before leaving, so the comparison after Back shows that clearing the screen did
            // not overwrite the stored program with an empty one.
            var stored = Device.Store.GetString(EditedCodeManager.EditedCodeKey(question));

            child.TapButton("BackButton", map => !map.Entries.Any(e => e.Kind == "Run"), "the menu after Back");
            harness.Game.Step(2);

            Assert.True(harness.Parts.MenuScreen.ActiveSelf);
            Assert.False(harness.Parts.Exercise.Root.ActiveSelf);
            Assert.Empty(harness.TopLevelViews);
            Assert.DoesNotContain(harness.Parts.Exercise.GameBoard.SceneObject.Children, cell => cell.ActiveSelf);
            Assert.Equal(stored, Device.Store.GetString(EditedCodeManager.EditedCodeKey(question)));
            Shell.Menu.Panels.ShowLessons();
            harness.Game.Step(2);
            var lessonStar = Shell.Menu.LessonsLoader.container!.Children[0].GetComponent<LessonButton>()!.starFill!;
            // One solved puzzle may fill only a part of the lesson's star, so anything above zero
            // is enough.
            Assert.True(lessonStar.FillAmount > 0f);
        }

        [Fact]
        public void An_exercise_that_cannot_be_built_stores_no_other_exercises_program_under_its_key()
        {
            // A good exercise is opened first so that there is a program which could wrongly be
            // stored under the broken one's key.
            harness.Open(Exercise("good", QuestionType.ClassicQuestionType, 3, 1, ProgramTrees.ProgramText(Right(), Draw("flag2"))));
            var broken = Exercise("broken", QuestionType.ClassicQuestionType, 3, 1, "this is not a program");

            harness.Open(broken);
            harness.Parts.Flow.LeaveExercise();

            Assert.False(Device.Store.HasKey(EditedCodeManager.EditedCodeKey(broken)));
            Assert.Contains(harness.Log.Lines, line => line.Contains("broken") && line.Contains("nothing is stored"));
        }

        /// <summary>Drags the top-level blocks into the order of the goal's program (a program without nested blocks).</summary>
        private void ArrangeAsTheGoal(Child child, Question question)
        {
            var goal = CodeStringParser.GenerateModelFromCode(question.Code!).GetBlockElements()
                .Select(element => element.GetInternalCode(string.Empty)).ToList();
            // Sorts by selection: once a place is done, the blocks up to it are right and stay
            // put. With the goal A, B, C and the blocks C, A, B, place 0 pulls A up to give A, C,
            // B, and place 1 pulls B up to give A, B, C.
            for (var place = 0; place < goal.Count; place++)
            {
                // Read again in each round, because a drag shifts the blocks between its two
                // places.
                var blocks = child.Blocks().ToList();
                if (blocks[place].Text != goal[place])
                {
                    // The search starts behind the current place, so finished blocks are never
                    // taken, even when the program repeats an instruction. A missing block gives
                    // index -1, and the list access throws.
                    child.DragBlock(blocks[blocks.FindIndex(place + 1, block => block.Text == goal[place])], place);
                }
            }

            Assert.Equal(goal, harness.TopLevelViews.Select(Code));
        }

        private static string Code(CodeBlockView view) => view.codeElement!.GetInternalCode(string.Empty);
    }
}

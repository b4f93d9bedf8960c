using Murvellon.App.Scenes;
using Murvellon.DataModels.Code.CodeInputOutput;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.DataModels.Questions;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Extensions;
using Murvellon.ResourceStorage.UserData;
using Murvellon.Tools.TranslationsManager;
using Murvellon.Views.CodeElements;

namespace Murvellon.BoardElements
{
    using Murvellon.CodeRunner;
    using CodeRunner = Murvellon.CodeRunner.CodeRunner;

    /// <summary>
    /// The exercise screen. <see cref="CreateBoard"/> builds everything for one exercise: the reference program and its
    /// finished picture, the child's program with its blocks, a run context and a runner for each, both boards, the
    /// playback and the star's colour. When a run of the child's program ends, the child's picture is compared with the
    /// goal's; on a match the exercise gets its point and <see cref="onQuestionSolved"/> fires. An exercise with several
    /// starting pictures runs the child's program on each in turn (<see cref="Series"/>) and is solved when all match. The object that carries
    /// this component also carries the root block view; its children are the views of the top-level blocks.
    /// </summary>
    public sealed class BoardGenerator : Component
    {
        /// <summary>The message panel; holds a text element.</summary>
        internal Canvas? messageCanvas;

        /// <summary>The board of the child's program.</summary>
        internal GameBoard? gameBoard;

        /// <summary>The board of the reference program.</summary>
        internal GameBoard? gameBoardPattern;

        /// <summary>Makes the block views of the child's program under this component's object.</summary>
        internal BlocksStackGenerator? stackGenerator;

        /// <summary>Plays the child's program step by step on the child's board.</summary>
        internal CodeVisualizator? codeVisualizator;

        /// <summary>The star of the exercise screen, coloured by whether the exercise is solved.</summary>
        internal StarBackgroundColorChanger? star;

        /// <summary>Fired when a run solves the exercise; listeners are set in the scene.</summary>
        internal readonly UiEvent onQuestionSolved = new();

        /// <summary>The exercise on screen; null before the first <see cref="CreateBoard"/>.</summary>
        internal Question? question;

        /// <summary>Root of the reference program.</summary>
        internal RepeatNTimes? initial;

        /// <summary>Root of the child's program.</summary>
        internal RepeatNTimes? edited;

        /// <summary>
        /// The program text of <see cref="edited"/> as the last <see cref="CreateBoard"/> built it, when that is known
        /// without writing the program (it came from a stored text that reads back to itself); null when it is not. It
        /// says nothing of changes made to the program since.
        /// </summary>
        public string? EditedTextAtBuild { get; private set; }

        /// <summary>
        /// The runner of the child's program (<see cref="edited"/>); null before a board is built and after
        /// <see cref="DetachRuns"/>.
        /// </summary>
        internal CodeRunner? codeRunner;

        /// <summary>
        /// The runner of the reference program (<see cref="initial"/>), run to its end once to make the goal picture.
        /// </summary>
        internal CodeRunner? codeRunnerPattern;

        /// <summary>
        /// The last status the reference runner reported; <see cref="GeneratePattern"/> runs while it is playing.
        /// </summary>
        internal CodeRunnerStatus patternStatus = CodeRunnerStatus.Stopped;

        /// <summary>
        /// Whether the last complete run of the child's program made the goal picture (on every starting picture of an
        /// exercise that has several); false before any.
        /// </summary>
        public bool LastRunSolved { get; private set; }

        /// <summary>
        /// The judging of the child's program on each starting picture in turn: which picture runs now and how each
        /// fared. An exercise with one picture has a series of one, judged as a single run always was.
        /// </summary>
        public PictureSeries Series { get; private set; } = new(1);

        /// <summary>Raised when the series moved to another picture or a picture got its result.</summary>
        public UiEvent seriesChanged { get; } = new();

        /// <summary>The most steps the goal picture's reference run may take: the game's bound (<see cref="RunOptions.Game"/>).</summary>
        public static int MaxPatternSteps => RunOptions.Game.MaxSteps;

        /// <summary>
        /// Where the goal runs come from: each exercise's reference program is run once per exercise text and shared
        /// with the lesson list's thumbnails.
        /// </summary>
        internal GoalRuns goals = GoalRuns.Shared;

        // The exercise whose screen was built whole: after a failed build `question` is already the new exercise while
        // `edited` may be the previous one's or a half-built one, and saving must store nothing for it.
        private Question? editedQuestion;

        /// <summary>
        /// Builds the whole screen for <paramref name="question"/>, dropping the previous exercise's runs first. A
        /// classic exercise brings back the child's stored program or starts from its own; a free one brings back the
        /// child's own program once there is one. Throws when the exercise has no reference program, when its program
        /// cannot be read, or when the reference run does not end; the screen then stores nothing for it.
        /// </summary>
        public void CreateBoard(Question question)
        {
            DetachRuns();
            editedQuestion = null;
            LastRunSolved = false;
            this.question = question;
            Series = PictureSeries.Of(question);
            EditedTextAtBuild = null;
            initial = GameContext.Current.ProgramTexts.Read(CodeOf(question));
            string? editedText = null;
            edited = question.QuestionType switch
            {
                QuestionType.ClassicQuestionType => EditedCodeManager.GetCodeForQuestion(question, out editedText),

                // A free exercise is a playground: the child's own program comes back once there is one.
                QuestionType.FreeCodeType => EditedCodeManager.GetStoredCode(question) ?? GameContext.Current.ProgramTexts.Read(CodeOf(question)),
                _ => GameContext.Current.ProgramTexts.Read(CodeOf(question)),
            };

            var rootView = GetComponent<RootBlockView>() ?? throw new InvalidOperationException(
                $"'{Name}' needs a {nameof(RootBlockView)} beside the {nameof(BoardGenerator)}.");
            rootView.codeElement = edited;
            this.Required(stackGenerator, nameof(stackGenerator)).CreateStack(edited, SceneObject);

            var childInOut = new CodeInOut();
            childInOut.LoadImage(question);
            codeRunner = new CodeRunner(childInOut, edited);
            codeRunner.ResetRunning();
            codeRunner.codeRunnerStatusChanged += CodeRunner_codeeRunnerStatusChangedEvent;

            var patternInOut = new CodeInOut();
            patternInOut.LoadImage(question);
            codeRunnerPattern = new CodeRunner(patternInOut, initial);
            codeRunnerPattern.ResetRunning();
            codeRunnerPattern.codeRunnerStatusChanged += CodeRunnerPattern_codeeRunnerStatusChangedEvent;

            GeneratePattern();

            // The goals of the further pictures are made now, once: a picture that does not load, or a goal that does
            // not end on it, fails the opening rather than the run that reaches it.
            for (var picture = 1; picture < Series.Count; picture++)
            {
                goals.For(question, picture).ThrowUnlessEnded(question.UniqueGuid);
            }

            this.Required(gameBoard, nameof(gameBoard)).Initialize(codeRunner);
            this.Required(gameBoardPattern, nameof(gameBoardPattern)).Initialize(codeRunnerPattern);
            var playback = this.Required(codeVisualizator, nameof(codeVisualizator));
            playback.Initialize(codeRunner);
            playback.goesOn = () => Series.CanMoveOn;
            playback.moveOn = () => MoveToNextPicture();
            this.Required(star, nameof(star)).SetStarBackgroundColor(question);
            EditedTextAtBuild = editedText;
            editedQuestion = question;
            seriesChanged.Invoke();
        }

        /// <summary>
        /// After the child's program drew the current picture right, puts the next starting picture in place: the goal
        /// board shows that picture's goal run, the child's board its starting picture, and the run stands at its start
        /// there. False (and nothing changes) when the current picture was not right or was the last.
        /// </summary>
        public bool MoveToNextPicture()
        {
            if (question == null || codeRunner == null || !Series.CanMoveOn)
            {
                return false;
            }

            Series.MoveOn();
            ShowPicture(question, codeRunner, Series.Current);
            seriesChanged.Invoke();
            return true;
        }

        /// <summary>
        /// Starts the series over for a new run: back on the first starting picture (put in place again when another was
        /// shown), every picture not run. Called when the run is reset, before the runner's own reset.
        /// </summary>
        public void RestartSeries()
        {
            if (!Series.IsSeries)
            {
                return;
            }

            var current = Series.Current;
            Series.Restart();
            if (current != 0 && question != null && codeRunner != null)
            {
                ShowPicture(question, codeRunner, 0);
            }

            seriesChanged.Invoke();
        }

        // The goal first, so that the hint over the child's board compares with the new goal when the reset moves the
        // rabbit; then the child's picture, reset silently (its board redraws on the reset's status).
        private void ShowPicture(Question exercise, CodeRunner runner, int picture)
        {
            GeneratePattern();
            gameBoardPattern?.RefreshBoard();
            runner.CodeInOut.LoadImage(exercise, picture);
            var image = runner.CodeInOut.Image;
            image.InvokeEvents = false;
            try
            {
                runner.ResetRunning();
            }
            finally
            {
                image.InvokeEvents = true;
            }
        }

        /// <summary>
        /// Stops the playback and unwires the previous exercise's runners, so that nothing of it can run, be judged or
        /// score while (or after) the next exercise is built.
        /// </summary>
        public void DetachRuns()
        {
            codeVisualizator?.Detach();
            if (codeRunner != null)
            {
                codeRunner.codeRunnerStatusChanged -= CodeRunner_codeeRunnerStatusChangedEvent;
            }

            if (codeRunnerPattern != null)
            {
                codeRunnerPattern.codeRunnerStatusChanged -= CodeRunnerPattern_codeeRunnerStatusChangedEvent;
            }

            codeRunner = null;
            codeRunnerPattern = null;
        }

        /// <summary>Shows the message panel with the exercise's text.</summary>
        public void ShowMessage(Question question)
        {
            var canvas = this.Required(messageCanvas, nameof(messageCanvas));
            canvas.Enabled = true;
            canvas.SceneObject.SetActive(true);
            var text = canvas.SceneObject.GetComponentInChildren<Label>(includeInactive: true)
                ?? throw new InvalidOperationException("The message panel holds no text element.");
            text.Text = TranslationsManager.QuestionTextToShow(question.UniqueGuid ?? string.Empty);
        }

        /// <summary>Stores the child's program of a classic or a free exercise; an example stores nothing.</summary>
        public void SaveCode() => ChildProgramSaver.Save(question, editedQuestion, edited);

        /// <summary>Destroys the block views of the child's program (at the end of the frame).</summary>
        public void Clear() => SceneObject.DestroyChildren();

        /// <summary>
        /// Brings the reference runner to the end of its run: the goal run of the exercise (made once per exercise text
        /// by <see cref="goals"/>, shared with the lesson list) is put in place, and the runner reports
        /// <see cref="CodeRunnerStatus.Ended"/>. A reference run still going after <see cref="MaxPatternSteps"/> steps
        /// fails with an <see cref="InvalidOperationException"/> naming the exercise; a failing step's error passes on.
        /// </summary>
        public void GeneratePattern()
        {
            var runner = this.Required(codeRunnerPattern, nameof(codeRunnerPattern));
            var exercise = question ?? throw new InvalidOperationException("There is no exercise whose goal could be made.");
            var goal = goals.For(exercise, Series.Current);
            goal.ThrowUnlessEnded(exercise.UniqueGuid);
            runner.TakeFinishedRun(goal);
        }

        /// <summary>
        /// Judges every complete run of the child's program by its picture alone (<see cref="ExerciseJudge"/>).
        /// </summary>
        public void CodeRunner_codeeRunnerStatusChangedEvent(CodeRunnerStatus status)
        {
            if (status != CodeRunnerStatus.Ended || question == null || codeRunner == null || codeRunnerPattern == null)
            {
                return;
            }

            var right = ExerciseJudge.Judge(question, codeRunner.CodeInOut.Image, codeRunnerPattern.CodeInOut.Image);
            LastRunSolved = ExerciseJudge.JudgeSeries(Series, right);
            if (Series.IsSeries)
            {
                seriesChanged.Invoke();
            }

            if (LastRunSolved)
            {
                ExerciseJudge.Award(question, star, onQuestionSolved);
            }
        }

        /// <summary>
        /// Keeps the reference runner's status in <see cref="patternStatus"/>; subscribed by <see cref="CreateBoard"/>.
        /// </summary>
        public void CodeRunnerPattern_codeeRunnerStatusChangedEvent(CodeRunnerStatus status) => patternStatus = status;

        private static string CodeOf(Question question) =>
            question.Code ?? throw new InvalidOperationException($"Exercise {question.UniqueGuid} has no reference program.");
    }
}

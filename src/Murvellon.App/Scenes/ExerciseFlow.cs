using Murvellon.BoardElements;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

namespace Murvellon.App.Scenes
{
    /// <summary>
    /// The exercise screen's scene wiring in one place: what happens when a run starts, is reset or ends, when the child
    /// drops a block, and when the child leaves the exercise (its program is saved and the screen emptied for the next).
    /// </summary>
    public sealed class ExerciseFlow : Component
    {
        /// <summary>The exercise screen: its program, its judging and its saving.</summary>
        internal BoardGenerator? boardGenerator;

        /// <summary>The playback of the child's program.</summary>
        internal CodeVisualizator? playback;

        /// <summary>The child's board, whose difference marks are cleared on a reset.</summary>
        internal InteractiveGameBoard? gameBoard;

        /// <summary>The goal's board.</summary>
        internal GameBoard? patternBoard;

        /// <summary>Resets a finished run when a block starts to be dragged.</summary>
        internal Restarter? restarter;

        /// <summary>The play button's picture, "play" again after a reset, a pause or the end of a run.</summary>
        internal PlayButtonImageChanger? playButtonImage;

        /// <summary>Rings the reset button after a wrong run.</summary>
        internal ControlHighlight? resetHighlight;

        /// <summary>Rings the next-exercise button after a right run.</summary>
        internal ControlHighlight? nextHighlight;

        /// <summary>"Not yet. Try again!", shown after a wrong run until the run is reset or started again.</summary>
        internal SceneObject? tryAgain;

        /// <summary>The code area's scroll view; each exercise starts with its first block in view.</summary>
        internal ScrollRect? codeScroll;

        /// <summary>The goal button's column in the control row, hidden in a playground.</summary>
        internal SceneObject? goalControl;

        /// <summary>The star badge's column in the control row, hidden in a playground.</summary>
        internal SceneObject? starStatus;

        /// <summary>The faded goal over the child's board, hidden in a playground.</summary>
        internal SceneObject? pattern;

        /// <summary>Which starting picture runs and how each fared, for an exercise with several.</summary>
        internal PictureStrip? pictureStrip;

        /// <summary>The board's frame, lowered under the strip of pictures and the guess question while they are shown.</summary>
        internal Murvellon.Engine.Ui.RectTransform? boardFrame;

        /// <summary>The question of an example that asks for a guess before it runs.</summary>
        internal GuessPanel? guessPanel;

        /// <summary>The line after the run of an example that asked for a guess.</summary>
        internal SceneObject? guessNote;

        /// <summary>The block editor, whose value chooser a fix-the-rabbit puzzle may use.</summary>
        internal Murvellon.Views.CodeElements.ProgramEditor? programEditor;

        /// <summary>Play and step, which wait while a guess is asked; play is pressed once the guess is made.</summary>
        internal Button? play;

        /// <summary>The step button.</summary>
        internal Button? step;

        private bool left = true;

        // A guess was made and the line after the run has not been shown for it yet.
        private bool guessToTell;

        /// <summary>
        /// False after a wrong guess in the example on screen: its run ends with "The rabbit drew another picture. Let's
        /// see why!", which the big star and "Wonderful!" would contradict, so they are held back (the star badge still
        /// shows the example done). True otherwise.
        /// </summary>
        public bool CelebratesSolve => guessPanel?.PickedRight != false;

        /// <summary>
        /// Shows what belongs to the opened exercise's kind: a playground (a free exercise) has no goal to reach, so it
        /// has no goal button, no faded goal over the board and no star badge; every other kind has all three. An
        /// exercise of several starting pictures shows their strip over the board; a fix-the-rabbit puzzle lets the
        /// value chooser change its numbers and tiles; an example that asks for a guess shows its question above the
        /// board and keeps play, step, the goal button and the faded goal back until the guess is made.
        /// </summary>
        public void ShowExerciseKind()
        {
            var playground = boardGenerator?.question?.QuestionType == Murvellon.DataModels.Questions.QuestionType.FreeCodeType;
            goalControl?.SetActive(!playground);
            starStatus?.SetActive(!playground);
            pattern?.SetActive(!playground);
            pictureStrip?.Refresh();
            if (programEditor != null)
            {
                programEditor.ValuesChangeableHere = boardGenerator?.question?.IsFixQuestion() == true;
            }

            guessToTell = false;
            if (guessPanel != null && guessPanel.Ask(boardGenerator?.question))
            {
                // The faded goal and the goal button would give the answer away; play waits for the guess.
                goalControl?.SetActive(false);
                pattern?.SetActive(false);
                SetRunButtons(false);
            }

            ArrangeBoardTop();
        }

        /// <summary>Keeps the board under the strip and the question as the window and the divider change.</summary>
        protected override void OnUpdate()
        {
            if (guessPanel is { IsAsking: true } || pictureStrip is { SceneObject.ActiveSelf: true })
            {
                ArrangeBoardTop();
            }
        }

        private void ArrangeBoardTop()
        {
            if (boardFrame != null)
            {
                ExerciseScreenBuilder.ArrangeBoardTop(boardFrame, pictureStrip, guessPanel);
            }
        }

        /// <summary>The child picked a picture: the goal comes back, and the program runs at once.</summary>
        public void Guessed()
        {
            goalControl?.SetActive(true);
            pattern?.SetActive(true);
            SetRunButtons(true);
            ArrangeBoardTop();
            guessToTell = true;
            if (play != null && play.SceneObject.ActiveInHierarchy)
            {
                play.OnClick.Invoke();
            }
        }

        private void SetRunButtons(bool usable)
        {
            if (play != null)
            {
                play.Interactable = usable;
            }

            if (step != null)
            {
                step.Interactable = usable;
            }
        }

        /// <summary>Called before an exercise is built: empties what the previous one left.</summary>
        public void PrepareForExercise()
        {
            LeaveExercise();
            left = false;
            if (codeScroll?.Content != null)
            {
                codeScroll.Content.AnchoredPosition = System.Numerics.Vector2.Zero;
                codeScroll.Velocity = System.Numerics.Vector2.Zero;
            }
        }

        /// <summary>Saves the child's program and empties the block stack and both boards.</summary>
        public void LeaveExercise()
        {
            if (left)
            {
                return;
            }

            left = true;
            ClearCues();
            guessToTell = false;
            guessPanel?.Hide();
            SetRunButtons(true);
            ArrangeBoardTop();
            playback?.StopAllRoutines();
            boardGenerator?.SaveCode();
            boardGenerator?.Clear();
            gameBoard?.ClearBoard();
            patternBoard?.ClearBoard();
            if (restarter != null)
            {
                restarter.CodeEnded = false;
            }

            playButtonImage?.ChangeSpriteToPlay();
        }

        /// <summary>A run has begun (play or step): a drag from now on starts it over.</summary>
        public void RunStarted()
        {
            ClearCues();
            if (restarter != null)
            {
                restarter.CodeEnded = true;
            }
        }

        /// <summary>Called when the run is paused: the play button shows "play" again.</summary>
        public void RunPaused() => playButtonImage?.ChangeSpriteToPlay();

        /// <summary>Resets the run (the reset button and the restart on drag).</summary>
        public void ResetRun()
        {
            ClearCues();
            boardGenerator?.RestartSeries();
            playback?.ResetRunning();
            if (restarter != null)
            {
                restarter.CodeEnded = false;
            }

            playButtonImage?.ChangeSpriteToPlay();
        }

        /// <summary>After the judgement of a finished run: mark what differs from the goal.</summary>
        public void RunEnded()
        {
            playButtonImage?.ChangeSpriteToPlay();
            ClearCues();

            // A solved run has nothing to mark (a playground's run counts as solved whatever it drew).
            if (boardGenerator is not { LastRunSolved: true })
            {
                gameBoard?.MarkDifferences();
            }

            if (guessToTell && guessPanel?.PickedRight is { } right && guessNote != null)
            {
                guessToTell = false;
                if (guessNote.GetComponentInChildren<Label>(includeInactive: true) is { } line)
                {
                    line.Text = Murvellon.Tools.TranslationsManager.TranslationsManager.TranslateUIID(right ? "exercise_guess_right" : "exercise_guess_wrong");
                }

                guessNote.SetActive(true);
            }

            if (boardGenerator is { LastRunSolved: true })
            {
                nextHighlight?.On();
            }
            else
            {
                resetHighlight?.On();
                tryAgain?.SetActive(true);
            }
        }

        /// <summary>Takes the cues of the last run's end away: the rings and the "try again" note.</summary>
        public void ClearCues()
        {
            resetHighlight?.Off();
            nextHighlight?.Off();
            tryAgain?.SetActive(false);
            guessNote?.SetActive(false);
        }
    }
}

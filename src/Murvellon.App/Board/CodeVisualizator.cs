using System.Collections;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

namespace Murvellon.BoardElements
{
    using Murvellon.CodeRunner;
    using CodeRunner = Murvellon.CodeRunner.CodeRunner;

    /// <summary>
    /// The playback of the child's program: steps the runner on a timer (play), one step at a time (step), pauses and
    /// resets. Each further play while playing adds a routine beside the running ones, so the steps come faster.
    /// </summary>
    public sealed class CodeVisualizator : Component
    {
        /// <summary>The runner played; set by <see cref="Initialize"/>, null after <see cref="Detach"/>.</summary>
        internal CodeRunner? codeRunner;

        /// <summary>Seconds between two steps of a playing routine.</summary>
        internal float interval = 0.2f;

        /// <summary>Fired when the run ends (after the exercise screen has judged it).</summary>
        internal readonly UiEvent onRunningEnded = new();

        /// <summary>
        /// Asked when the run has ended on one starting picture: true when the exercise screen moves the run on to its
        /// next picture (see <see cref="moveOn"/>), so that this end is not yet the run's end. Null: every end ends.
        /// </summary>
        internal Func<bool>? goesOn;

        /// <summary>Puts the next starting picture in place, its run at the start; called when the run goes on.</summary>
        internal Action? moveOn;

        /// <summary>Seconds a finished picture stays in view before a playing run goes on to the next one.</summary>
        internal float pictureChangePause = 0.8f;

        private Routine? routine;

        // The run ended right on a picture and goes on with the next; its end stopped nothing and was not announced.
        private bool movingOn;

        // The next picture is being put in place: the reset that brings its run to the start stops nothing.
        private bool changing;

        // Counts the stops, so that a routine whose own step ended the run stops even while it is being started.
        private int stopCount;

        private readonly List<Routine> routines = new();

        /// <summary>The number of playing routines: 0 idle, 1 playing, 2 or more playing faster.</summary>
        public int PlayingRoutineCount
        {
            get
            {
                routines.RemoveAll(r => !r.IsRunning);
                return routines.Count;
            }
        }

        private CodeRunner Runner => codeRunner ?? throw new InvalidOperationException("The playback has no runner; the exercise screen initialises it.");

        /// <summary>
        /// Plays <paramref name="codeRunner"/> from now on and fires <see cref="onRunningEnded"/> when its run ends.
        /// </summary>
        public void Initialize(CodeRunner codeRunner)
        {
            this.codeRunner = codeRunner;
            codeRunner.codeRunnerStatusChanged += CodeRunner_codeeRunnerStatusChangedEvent;
        }

        /// <summary>
        /// Starts a routine that takes one step every <see cref="interval"/> seconds until the run ends or is paused.
        /// Pressing play while one is running adds another, so the run goes faster.
        /// </summary>
        /// <exception cref="InvalidOperationException">No runner was set.</exception>
        public void Play()
        {
            // One subscription serves every routine: the handler stops them all, however often it would run.
            Runner.codeRunnerStatusChanged -= CodeRunner_codeeRunnerStatusChangedEvent1;
            Runner.codeRunnerStatusChanged += CodeRunner_codeeRunnerStatusChangedEvent1;
            routine = StartRoutine(RunInLoop());
            if (routine.IsRunning)
            {
                routines.Add(routine);
            }
        }

        /// <summary>
        /// Pauses: stops every playing routine, also those added by pressing play again ("faster"), so that the run
        /// really stands still. The run keeps its state; <see cref="Play"/> continues it.
        /// </summary>
        public void StopPlaying()
        {
            stopCount++;
            StopAllRoutines();
            routine = null;
        }

        /// <summary>True while a run that ended right on one picture waits to go on with the next.</summary>
        public bool MovingOn => movingOn;

        /// <summary>Stops the playback and lets go of its runner, which is no longer stepped or listened to.</summary>
        public void Detach()
        {
            StopPlaying();
            movingOn = false;
            if (codeRunner != null)
            {
                codeRunner.codeRunnerStatusChanged -= CodeRunner_codeeRunnerStatusChangedEvent;
                codeRunner.codeRunnerStatusChanged -= CodeRunner_codeeRunnerStatusChangedEvent1;
                codeRunner = null;
            }
        }

        /// <summary>
        /// Takes one step of the run at once; when the run waits to go on with the next picture, the step puts that
        /// picture in place instead.
        /// </summary>
        /// <exception cref="InvalidOperationException">No runner was set.</exception>
        public void RunNextInstruction()
        {
            if (movingOn)
            {
                MoveOn();
                return;
            }

            Runner.RunNextInstruction();
        }

        /// <summary>Resets the run with the picture's notices off, so the board redraws the restored picture silently.</summary>
        public void ResetRunning()
        {
            movingOn = false;
            var image = Runner.CodeInOut.Image;
            image.InvokeEvents = false;
            try
            {
                Runner.ResetRunning();
            }
            finally
            {
                image.InvokeEvents = true;
            }
        }

        /// <summary>
        /// Fires <see cref="onRunningEnded"/> when the run reports <see cref="CodeRunnerStatus.Ended"/>, unless the run goes
        /// on with the exercise's next starting picture (<see cref="goesOn"/>): then only the whole run's end is told.
        /// </summary>
        public void CodeRunner_codeeRunnerStatusChangedEvent(CodeRunnerStatus status)
        {
            // Back in the middle of the run (a step back from its end): it no longer waits to go on.
            if (status == CodeRunnerStatus.Playing)
            {
                movingOn = false;
            }

            if (status == CodeRunnerStatus.Ended)
            {
                if (goesOn?.Invoke() == true)
                {
                    movingOn = true;
                    return;
                }

                onRunningEnded.Invoke();
            }
        }

        /// <summary>A reset or the end of the run stops every playing routine.</summary>
        public void CodeRunner_codeeRunnerStatusChangedEvent1(CodeRunnerStatus status)
        {
            if (changing || (status == CodeRunnerStatus.Ended && movingOn))
            {
                return;
            }

            if (status is CodeRunnerStatus.Stopped or CodeRunnerStatus.Ended)
            {
                stopCount++;
                StopAllRoutines();
            }
        }

        private IEnumerator RunInLoop()
        {
            while (true)
            {
                var stops = stopCount;
                if (movingOn)
                {
                    // The finished picture stays in view a moment; another routine may have moved on meanwhile.
                    yield return new WaitForSeconds(pictureChangePause);
                    if (stopCount != stops)
                    {
                        yield break;
                    }

                    if (movingOn)
                    {
                        MoveOn();
                    }

                    continue;
                }

                Runner.RunNextInstruction();
                if (stopCount != stops)
                {
                    yield break;
                }

                yield return new WaitForSeconds(interval);
            }
        }

        private void MoveOn()
        {
            movingOn = false;
            changing = true;
            try
            {
                moveOn?.Invoke();
            }
            finally
            {
                changing = false;
            }
        }
    }
}

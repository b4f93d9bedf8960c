namespace Murvellon.CodeRunner
{
    using Murvellon.DataModels.Code;
    using Murvellon.DataModels.Code.CodeInputOutput;
    using Murvellon.DataModels.Code.Instructions;

    public enum CodeRunnerStatus
    {
        Stopped = 0,
        Playing = 1,
        Ended = 2,
    }

    /// <summary>
    /// Runs a program one instruction at a time. Each <see cref="RunNextInstruction"/> leaves the
    /// instruction the runner stands on (its highlight goes off), moves to the next one by the stepping
    /// protocol, and performs it (its highlight goes on). Errors of a step are not caught; after one,
    /// <see cref="ResetRunning"/> starts over cleanly.
    /// </summary>
    public sealed class CodeRunner
    {
        private readonly CodeInOut codeInOut;
        private readonly RepeatNTimes rootElement;

        public CodeRunner(CodeInOut codeInOut, RepeatNTimes rootElement)
        {
            this.codeInOut = codeInOut ?? throw new ArgumentNullException(nameof(codeInOut));
            this.rootElement = rootElement ?? throw new ArgumentNullException(nameof(rootElement));
            CurrentInstruction = rootElement;
        }

        /// <summary>The run status: <see cref="CodeRunnerStatus.Stopped"/> on reset, then Playing, then Ended.</summary>
        public event Action<CodeRunnerStatus>? codeRunnerStatusChanged;

        /// <summary>Told the step count before each step, and 0 on reset.</summary>
        public event Action<int>? iterationStepChanged;

        public CodeInOut CodeInOut => codeInOut;

        public RepeatNTimes RootElement => rootElement;

        /// <summary>Whether the status event is sent; element status and step events are sent regardless.</summary>
        public bool InvokeEvents { get; set; } = true;

        /// <summary>The number of steps since the last reset.</summary>
        public int NumberOfRunnedInstructions { get; set; }

        /// <summary>The root before the first step, then the instruction last arrived at; null after the end.</summary>
        public ICodeElement? CurrentInstruction { get; set; }

        public int ImageWidth => codeInOut.Image.GetWidth();

        public int ImageHeight => codeInOut.Image.GetHeight();

        /// <summary>Resets, then subscribes <paramref name="codeRunnerStatusChangedAction"/> to the status event.</summary>
        public void Initialize(Action<CodeRunnerStatus> codeRunnerStatusChangedAction)
        {
            ResetRunning();
            codeRunnerStatusChanged += codeRunnerStatusChangedAction;
        }

        /// <summary>Prepares a fresh run from any state, including after an error or in the middle of a run.</summary>
        public void ResetRunning()
        {
            NumberOfRunnedInstructions = 0;
            iterationStepChanged?.Invoke(0);
            codeInOut.ResetAll();
            CurrentInstruction?.SendCodeRunningStatusStop();
            CurrentInstruction = rootElement;
            rootElement.ResetIterator();
            foreach (var element in rootElement.InnerCodeElements())
            {
                if (element is RepeatNTimes loop)
                {
                    loop.ResetIterator();
                }
            }

            SendStatus(CodeRunnerStatus.Stopped);
        }

        /// <summary>Sends <see cref="CodeRunnerStatus.Stopped"/> (when status events are on), nothing else.</summary>
        public void SendResetEvent() => SendStatus(CodeRunnerStatus.Stopped);

        /// <summary>One step: leave the current instruction, arrive at the next and perform it.</summary>
        public void RunNextInstruction()
        {
            iterationStepChanged?.Invoke(NumberOfRunnedInstructions);
            if (ReferenceEquals(CurrentInstruction, rootElement))
            {
                SendStatus(CodeRunnerStatus.Playing);
            }

            var current = CurrentInstruction;
            if (current != null)
            {
                NumberOfRunnedInstructions++;
                current.SendCodeRunningStatusStop();
                var next = current.GetNextInstructionAfter(current, codeInOut);
                CurrentInstruction = next;
                if (next != null)
                {
                    next.SendCodeRunningStatusStart();
                    Arrive(next);
                    return;
                }
            }

            SendStatus(CodeRunnerStatus.Ended);
        }

        /// <summary>
        /// Performs the arrival: an assignment runs, an if-instruction records its condition, a loop
        /// resets its iterator; other elements need nothing.
        /// </summary>
        private void Arrive(ICodeElement instruction) => (instruction as CodeElementBase)?.Arrive(codeInOut);

        private void SendStatus(CodeRunnerStatus status)
        {
            if (InvokeEvents)
            {
                codeRunnerStatusChanged?.Invoke(status);
            }
        }
    }
}

using System.Runtime.CompilerServices;

namespace Murvellon.CodeRunner
{
    using Murvellon.DataModels.Code;
    using Murvellon.DataModels.Code.CodeInputOutput;
    using Murvellon.DataModels.Code.Instructions;

    /// <summary>The phase of a run, as the runner's status event tells it.</summary>
    public enum CodeRunnerStatus
    {
        /// <summary>Reset: the runner stands on the root and no step has been taken.</summary>
        Stopped = 0,

        /// <summary>The run has begun (sent on its first step).</summary>
        Playing = 1,

        /// <summary>The program has finished (sent by every step that finds no next instruction).</summary>
        Ended = 2,
    }

    /// <summary>What <see cref="CodeRunner.RunToEnd"/> ended with.</summary>
    /// <param name="Ended">True when the run reached its end (the runner stands on no instruction).</param>
    /// <param name="StepBoundReached">True when the bound stopped the run before its end.</param>
    /// <param name="Steps">The steps taken by this call (calls of <see cref="CodeRunner.RunNextInstruction"/>).</param>
    public readonly record struct CodeRunOutcome(bool Ended, bool StepBoundReached, int Steps);

    /// <summary>
    /// Runs a program one instruction at a time. Each <see cref="RunNextInstruction"/> leaves the
    /// instruction the runner stands on (its highlight goes off), moves to the next one by the stepping
    /// protocol, and performs it (its highlight goes on). Errors of a step are not caught; after one,
    /// <see cref="ResetRunning"/> starts over cleanly.
    /// </summary>
    /// <remarks>
    /// The runner keeps a stack of positions (block and index) from the root down to the instruction it
    /// stands on, so a step moves to the next instruction without searching the blocks or walking the
    /// parents, and evaluates values in a struct form: a step allocates nothing. The stack is checked
    /// against the live tree on every step; when the tree was changed under it (the editor moves
    /// blocks in place) or a caller set <see cref="CurrentInstruction"/>, the step asks the elements
    /// themselves (<see cref="ICodeElement.GetNextInstructionAfter"/>) and the stack is built anew.
    /// Loops and if-instructions keep their stepping state in the elements either way.
    /// </remarks>
    public sealed class CodeRunner
    {
        private readonly CodeInOut codeInOut;
        private readonly RepeatNTimes rootElement;

        // The positions from the root down to the current instruction: frames[depth - 1] holds it.
        // Depth 0 means the runner stands on the root, or that no stack is known for where it stands.
        private Frame[] frames = new Frame[16];
        private int depth;

        // True while the run is replayed to another step: no element, step or status event is sent.
        private bool quiet;

        // The fields behind the public properties of the same meaning, read and written directly by the steps (a
        // program's first run executes the steps before the JIT has optimised them, and a property is a call there).
        private int stepCount;
        private ICodeElement? standingOn;
        private bool invokeEvents = true;

        // The uses of own blocks the run has stepped into and not yet come back from, innermost first: they stay lit
        // while the blocks of their definitions run.
        private readonly List<BlockUse> litCallers = [];

        // The named variables and pixels at the start of the run, so that a replay starts exactly
        // where the run started (a reset keeps the kinds that variables took in an earlier run).
        private readonly RunValue[] startVariables = new RunValue[Murvellon.DataModels.Code.CodeInputOutput.Variables.CodeStaticVariables.Count];
        private ArgbColor[,]? startPixels;
        private WriteableBitmap? startBitmap;

        /// <summary>A runner of <paramref name="rootElement"/> in <paramref name="codeInOut"/>, standing on the root; call <see cref="ResetRunning"/> before the first step.</summary>
        public CodeRunner(CodeInOut codeInOut, RepeatNTimes rootElement)
        {
            this.codeInOut = codeInOut ?? throw new ArgumentNullException(nameof(codeInOut));
            this.rootElement = rootElement ?? throw new ArgumentNullException(nameof(rootElement));
            standingOn = rootElement;
            codeInOut.CodeStaticVariables.CopyTo(startVariables);
        }

        /// <summary>The run status: <see cref="CodeRunnerStatus.Stopped"/> on reset, then Playing, then Ended.</summary>
        public event Action<CodeRunnerStatus>? codeRunnerStatusChanged;

        /// <summary>Told the step count before each step, and 0 on reset.</summary>
        public event Action<int>? iterationStepChanged;

        /// <summary>The run context: named variables, turtle and picture.</summary>
        public CodeInOut CodeInOut => codeInOut;

        /// <summary>The program's root block.</summary>
        public RepeatNTimes RootElement => rootElement;

        /// <summary>Whether the status event is sent; element status and step events are sent regardless.</summary>
        public bool InvokeEvents { get => invokeEvents; set => invokeEvents = value; }

        /// <summary>The number of steps since the last reset.</summary>
        public int NumberOfRunnedInstructions { get => stepCount; set => stepCount = value; }

        /// <summary>The root before the first step, then the instruction last arrived at; null after the end.</summary>
        public ICodeElement? CurrentInstruction { get => standingOn; set => standingOn = value; }

        /// <summary>The width of the run context's picture.</summary>
        public int ImageWidth => codeInOut.Image.GetWidth();

        /// <summary>The height of the run context's picture.</summary>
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
            stepCount = 0;
            if (!quiet)
            {
                iterationStepChanged?.Invoke(0);
            }

            codeInOut.ResetAll();
            if (!quiet)
            {
                standingOn?.SendCodeRunningStatusStop();
                UnlightCallers();
                TakeStartOfRun();
            }

            standingOn = rootElement;
            depth = 0;
            rootElement.ResetIterator();
            rootElement.ResetLoops();
            SendStatus(CodeRunnerStatus.Stopped);
        }

        /// <summary>Sends <see cref="CodeRunnerStatus.Stopped"/> (when status events are on), nothing else.</summary>
        public void SendResetEvent() => SendStatus(CodeRunnerStatus.Stopped);

        /// <summary>One step: leave the current instruction, arrive at the next and perform it.</summary>
        public void RunNextInstruction() => Step();

        /// <summary>
        /// Steps until the run ends, but at most <paramref name="maxSteps"/> times; the first step is
        /// always taken, so a run that has already ended sends <see cref="CodeRunnerStatus.Ended"/> again.
        /// Every step sends its events as <see cref="RunNextInstruction"/> does. Errors of a step are not
        /// caught: they pass to the caller with the runner where the failing step left it.
        /// </summary>
        /// <param name="maxSteps">The most steps to take, at least 1. A bound well above what the program needs keeps a program that never ends from hanging the caller.</param>
        /// <returns>Whether the run ended, whether the bound stopped it first, and the steps taken.</returns>
        public CodeRunOutcome RunToEnd(int maxSteps)
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(maxSteps, 1);
            var steps = 0;
            bool goesOn;
            do
            {
                goesOn = Step();
                steps++;
            }
            while (goesOn && steps < maxSteps);
            return new CodeRunOutcome(!goesOn, goesOn, steps);
        }

        /// <summary>
        /// Puts the runner where a run of its program to the end leaves it, from a run already made on the same
        /// starting picture (<paramref name="finished"/>, kept by <see cref="GoalRuns"/>), instead of stepping it again:
        /// the picture shows the finished pixels (silently), the step count is the run's, the runner stands on no
        /// instruction, and <see cref="CodeRunnerStatus.Ended"/> is sent as the last step of the run would send it. A
        /// later <see cref="ResetRunning"/> restores the starting picture.
        /// </summary>
        /// <exception cref="ArgumentException">The run was made on a picture of another size.</exception>
        /// <exception cref="InvalidOperationException">The run did not end.</exception>
        public void TakeFinishedRun(GoalRun finished)
        {
            ArgumentNullException.ThrowIfNull(finished);
            if (!finished.Ended)
            {
                throw new InvalidOperationException($"A run that stopped before its end ({finished.Failure}) cannot stand for a finished one.");
            }

            finished.DrawInto(codeInOut.Image);
            standingOn?.SendCodeRunningStatusStop();
            UnlightCallers();
            standingOn = null;
            depth = 0;
            stepCount = finished.Steps;
            SendStatus(CodeRunnerStatus.Ended);
        }

        /// <summary>
        /// Brings the run back by one step: picture, turtle, variables, loop counters and the running
        /// instruction become what they were after step <see cref="NumberOfRunnedInstructions"/> − 1
        /// (the run is replayed from its start, which is instant for programs of tens of thousands of
        /// steps). At the start of a run (no step taken) it does nothing and answers false. After the
        /// end it goes back to the last instruction performed. Events as <see cref="GoToStep"/>.
        /// </summary>
        /// <returns>True when the run moved back a step.</returns>
        public bool StepBack()
        {
            if (stepCount <= 0)
            {
                return false;
            }

            GoToStep(stepCount - 1);
            return true;
        }

        /// <summary>
        /// Brings the run to the state after <paramref name="step"/> steps from its start (0 is the reset
        /// state), forwards or backwards, by replaying the program as it stands from the start of the run
        /// without any events, then telling the listeners once what changed:
        /// <list type="bullet">
        /// <item>the instruction that was running gets <see cref="RunningStatus.StopRuning"/>; the instruction running after the replay gets <see cref="RunningStatus.StartRuning"/> (none at step 0 or after the end);</item>
        /// <item>the turtle's <see cref="CodeInOut.turlePositionChanged"/> fires once;</item>
        /// <item>the picture sends one write notification covering the whole picture (<see cref="IOImage.NotifyWholePicture"/>);</item>
        /// <item>the step event is told the new step count;</item>
        /// <item>a status is sent only when the phase changes: <see cref="CodeRunnerStatus.Stopped"/> on coming to step 0, <see cref="CodeRunnerStatus.Ended"/> on reaching the end, <see cref="CodeRunnerStatus.Playing"/> on coming into the middle of the run (for example back from its end).</item>
        /// </list>
        /// When the program ends before <paramref name="step"/>, the run stops at its end. Errors of a
        /// replayed step pass to the caller (the listeners are then not told); a reset starts over.
        /// Loops still notify their iterator listeners while replaying.
        /// </summary>
        /// <param name="step">The step count to reach, 0 or more.</param>
        public void GoToStep(int step)
        {
            ArgumentOutOfRangeException.ThrowIfNegative(step);
            var before = standingOn;
            var phaseBefore = Phase();
            ReplayQuietly(step);

            before?.SendCodeRunningStatusStop();
            var now = standingOn;
            LightCallersOf(now);
            if (now != null && stepCount > 0)
            {
                now.SendCodeRunningStatusStart();
            }

            codeInOut.AnnounceTurtle();
            codeInOut.Image.NotifyWholePicture();
            iterationStepChanged?.Invoke(stepCount);
            var phaseNow = Phase();
            if (phaseNow != phaseBefore)
            {
                SendStatus(phaseNow);
            }
        }

        /// <summary>
        /// Replays the run from its start to <paramref name="step"/> steps (or its end) with every event
        /// and notification of the runner, the run context and the picture silenced. Used by
        /// <see cref="GoToStep"/> and by the mistake finder, which tells nothing to the listeners.
        /// </summary>
        internal void ReplayQuietly(int step)
        {
            var image = codeInOut.Image;
            var imageWasMuted = image.Muted;
            var turtleWasMuted = codeInOut.Muted;
            quiet = true;
            image.Muted = true;
            codeInOut.Muted = true;
            try
            {
                ResetRunning();
                RestoreStartOfRun();
                while (stepCount < step && Step())
                {
                }
            }
            finally
            {
                quiet = false;
                image.Muted = imageWasMuted;
                codeInOut.Muted = turtleWasMuted;
            }
        }

        private CodeRunnerStatus Phase() => standingOn == null
            ? CodeRunnerStatus.Ended
            : stepCount == 0 && ReferenceEquals(standingOn, rootElement) ? CodeRunnerStatus.Stopped : CodeRunnerStatus.Playing;

        /// <summary>One step; false when it found no next instruction (the run has ended).</summary>
        private bool Step()
        {
            if (!quiet)
            {
                iterationStepChanged?.Invoke(stepCount);
            }

            var current = standingOn;
            if (ReferenceEquals(current, rootElement))
            {
                SendStatus(CodeRunnerStatus.Playing);
            }

            if (current != null)
            {
                stepCount++;
                var known = Known(current);
                if (!quiet)
                {
                    // The element kinds of this assembly are called directly, not through the interface.
                    if (known != null)
                    {
                        known.SendCodeRunningStatusStop();
                    }
                    else
                    {
                        current.SendCodeRunningStatusStop();
                    }
                }

                var next = known != null && depth > 0 ? NextInBlock(known) : NextAfter(current);
                standingOn = next;
                if (next != null)
                {
                    var nextKnown = Known(next);
                    if (!quiet && (litCallers.Count > 0 || rootElement.Definitions.Count > 0))
                    {
                        // Before the arrival: the use arrived at again (a loop over a use) may be a caller still lit.
                        LightCallersOf(next);
                    }

                    if (!quiet)
                    {
                        if (nextKnown != null)
                        {
                            nextKnown.SendCodeRunningStatusStart();
                        }
                        else
                        {
                            next.SendCodeRunningStatusStart();
                        }
                    }

                    // An assignment runs, an if-instruction records its condition, a loop resets its
                    // iterator; other elements need nothing.
                    nextKnown?.Arrive(codeInOut);
                    return true;
                }
            }

            if (!quiet)
            {
                UnlightCallers();
            }

            SendStatus(CodeRunnerStatus.Ended);
            return false;
        }

        /// <summary>
        /// <see cref="NextAfter"/> for an instruction of this assembly inside a block, with the common
        /// case made cheap: an assignment (not a stop) at the top position of the stack, followed by
        /// the next instruction of a loop's block while the loop is in the middle of an iteration.
        /// </summary>
        private ICodeElement? NextInBlock(CodeElementBase current)
        {
            ref var top = ref frames[depth - 1];
            var block = top.Block;
            var index = top.Index;
            if ((uint)index >= (uint)block.Count || !ReferenceEquals(block[index], current) || !ReferenceEquals(current.GetParent(), top.Owner))
            {
                return AskTheElements(current, current);
            }

            if (current is AssigmentInstruction assignment)
            {
                if (assignment.TypeOfAssigment == AssigmentInstructionType.BreakAll)
                {
                    depth = 0;
                    return null;
                }

                if (top.Owner is RepeatNTimes loop && loop.TryStepWithinIteration(index, block))
                {
                    top.Index = index + 1;
                    return block[index + 1];
                }

                return ContinueAfter(assignment, topChecked: true);
            }

            return NextFromTop(current);
        }

        /// <summary>
        /// The stepping protocol from the instruction the runner stands on: the element's answer to
        /// <see cref="ICodeElement.GetNextInstructionAfter"/> about itself, taken from the stack of
        /// positions while it matches the tree.
        /// </summary>
        private ICodeElement? NextAfter(ICodeElement current)
        {
            if (depth == 0 ? !ReferenceEquals(current, rootElement) : !IsTop(current))
            {
                return AskTheElements(current, current);
            }

            return NextFromTop(current);
        }

        /// <summary><see cref="NextAfter"/> once <paramref name="current"/> is known to stand where the stack says.</summary>
        private ICodeElement? NextFromTop(ICodeElement current)
        {
            switch (current)
            {
                case AssigmentInstruction assignment:
                    if (assignment.TypeOfAssigment == AssigmentInstructionType.BreakAll)
                    {
                        depth = 0;
                        return null;
                    }

                    return ContinueAfter(assignment, topChecked: true);
                case RepeatNTimes loop:
                {
                    var next = loop.StepFrom(RepeatNTimes.EnteringItself, codeInOut);
                    if (next >= 0)
                    {
                        var block = loop.GetBlockElements();
                        Push(loop, block, next);
                        return block[next];
                    }

                    return next == RepeatNTimes.ContinueAfter ? ContinueAfter(loop, topChecked: true) : End();
                }

                case IfThenInstruction condition:
                {
                    var block = condition.GetBlockElements();
                    var next = condition.StepFrom(ref block, IfThenInstruction.EnteringItself);
                    if (next >= 0)
                    {
                        Push(condition, block, next);
                        return block[next];
                    }

                    return ContinueAfter(condition, topChecked: true);
                }

                default:
                    return AskTheElements(current, current);
            }
        }

        /// <summary>
        /// The continuation of <paramref name="element"/>, which stands at the top position of the
        /// stack (or is the root at depth 0): the next instruction of the enclosing blocks, from the
        /// innermost outwards, or null at the end of the root. <paramref name="topChecked"/> tells that
        /// the caller has just checked the element against the top position.
        /// </summary>
        private ICodeElement? ContinueAfter(CodeElementBase element, bool topChecked)
        {
            while (true)
            {
                if (depth == 0)
                {
                    // The root's continuation: its parent's answer, and a root has none.
                    var parent = element.GetParent();
                    return parent == null ? null : AskTheElements(parent, element);
                }

                if (!topChecked && !IsTop(element))
                {
                    var parent = element.GetParent();
                    return parent == null ? End() : AskTheElements(parent, element);
                }

                topChecked = false;

                ref var top = ref frames[depth - 1];
                int next;
                if (top.Owner is RepeatNTimes loop)
                {
                    next = loop.StepFrom(top.Index, codeInOut);
                    if (next == RepeatNTimes.NotInBlock)
                    {
                        return End();
                    }
                }
                else
                {
                    var block = top.Block;
                    next = ((IfThenInstruction)top.Owner).StepFrom(ref block, top.Index);
                }

                if (next >= 0)
                {
                    top.Index = next;
                    return top.Block[next];
                }

                element = top.Owner;
                top = default;
                depth--;
            }
        }

        /// <summary>Whether <paramref name="element"/> is where the top position of the stack says it is.</summary>
        private bool IsTop(ICodeElement element)
        {
            ref var top = ref frames[depth - 1];
            return (uint)top.Index < (uint)top.Block.Count
                && ReferenceEquals(top.Block[top.Index], element)
                && ReferenceEquals(Known(element) is { } known ? known.GetParent() : element.GetParent(), top.Owner);
        }

        /// <summary>
        /// The step through the elements' own protocol, for a tree the stack no longer matches: asks
        /// <paramref name="asked"/> about <paramref name="instruction"/>, then builds the stack for the answer.
        /// </summary>
        private ICodeElement? AskTheElements(ICodeElement asked, ICodeElement instruction)
        {
            var next = asked.GetNextInstructionAfter(instruction, codeInOut);
            Rebuild(next);
            return next;
        }

        private ICodeElement? End()
        {
            depth = 0;
            return null;
        }

        private void Push(CodeElementBase owner, List<ICodeElement> block, int index)
        {
            if (depth == frames.Length)
            {
                Array.Resize(ref frames, frames.Length * 2);
            }

            frames[depth++] = new Frame(owner, block, index);
        }

        /// <summary>
        /// Builds the stack of positions from the root down to <paramref name="element"/> by its parent
        /// links; leaves depth 0 (no stack) when the element is not an instruction inside the root's blocks.
        /// </summary>
        private void Rebuild(ICodeElement? element)
        {
            Array.Clear(frames, 0, depth);
            depth = 0;
            var levels = 0;
            for (var e = element; e != null && !ReferenceEquals(e, rootElement); e = e.GetParent())
            {
                if (e.GetParent() is not (RepeatNTimes or IfThenInstruction) || ++levels > CodeElementLimit)
                {
                    return;
                }
            }

            if (element == null || levels == 0)
            {
                return;
            }

            if (frames.Length < levels)
            {
                frames = new Frame[Math.Max(levels, frames.Length * 2)];
            }

            var level = levels;
            for (var e = element; level > 0; e = e.GetParent()!)
            {
                var owner = (CodeElementBase)e.GetParent()!;
                var (block, index) = PositionIn(owner, e);
                if (index < 0)
                {
                    Array.Clear(frames, 0, levels);
                    return;
                }

                frames[--level] = new Frame(owner, block, index);
            }

            depth = levels;
        }

        /// <summary>The block of <paramref name="owner"/> that holds <paramref name="child"/>, and its position there (-1 when in none).</summary>
        private static (List<ICodeElement> Block, int Index) PositionIn(CodeElementBase owner, ICodeElement child)
        {
            if (owner is RepeatNTimes loop)
            {
                return (loop.GetBlockElements(), CodeElementBase.IndexOfReference(loop.GetBlockElements(), child, 0));
            }

            var condition = (IfThenInstruction)owner;
            var index = CodeElementBase.IndexOfReference(condition.GetBlockElements(), child, 0);
            return index >= 0
                ? (condition.GetBlockElements(), index)
                : (condition.GetElseBlockElements(), CodeElementBase.IndexOfReference(condition.GetElseBlockElements(), child, 0));
        }

        /// <summary>
        /// Lights the uses of own blocks the run stands inside when it stands on <paramref name="element"/> (each
        /// definition's caller, from the innermost out), and puts out those it has come back from.
        /// </summary>
        private void LightCallersOf(ICodeElement? element)
        {
            var callers = new List<BlockUse>();
            for (var e = element; e != null && callers.Count <= CodeElementLimit; e = e.GetParent())
            {
                if (e is BlockDefinition { Caller: { } caller })
                {
                    callers.Add(caller);
                    e = caller;
                }
            }

            foreach (var lit in litCallers)
            {
                if (!callers.Contains(lit))
                {
                    lit.SendCodeRunningStatusStop();
                }
            }

            foreach (var caller in callers)
            {
                if (!litCallers.Contains(caller))
                {
                    caller.SendCodeRunningStatusStart();
                }
            }

            litCallers.Clear();
            litCallers.AddRange(callers);
        }

        private void UnlightCallers()
        {
            foreach (var lit in litCallers)
            {
                lit.SendCodeRunningStatusStop();
            }

            litCallers.Clear();
        }

        /// <summary>Remembers the variables and pixels the run starts from (right after a reset).</summary>
        private void TakeStartOfRun()
        {
            codeInOut.CodeStaticVariables.CopyTo(startVariables);
            var bitmap = codeInOut.Image.BitmapIO;
            var pixels = bitmap.Pixels;
            if (startPixels == null || startPixels.GetLength(0) != pixels.GetLength(0) || startPixels.GetLength(1) != pixels.GetLength(1))
            {
                startPixels = (ArgbColor[,])pixels.Clone();
            }
            else
            {
                Array.Copy(pixels, startPixels, pixels.Length);
            }

            startBitmap = bitmap;
        }

        /// <summary>Puts back what <see cref="TakeStartOfRun"/> remembered, after a quiet reset.</summary>
        private void RestoreStartOfRun()
        {
            codeInOut.CodeStaticVariables.RestoreFrom(startVariables);
            var bitmap = codeInOut.Image.BitmapIO;
            if (startPixels != null && ReferenceEquals(bitmap, startBitmap))
            {
                Array.Copy(startPixels, bitmap.Pixels, startPixels.Length);
            }
        }

        private void SendStatus(CodeRunnerStatus status)
        {
            if (invokeEvents && !quiet)
            {
                codeRunnerStatusChanged?.Invoke(status);
            }
        }

        /// <summary>
        /// The element as one of this assembly's kinds, or null for another implementation. The three
        /// instruction kinds are sealed, so they are told by their exact type, which is cheaper than a
        /// test against the base class.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static CodeElementBase? Known(ICodeElement element) => element switch
        {
            AssigmentInstruction assignment => assignment,
            IfThenInstruction condition => condition,
            RepeatNTimes loop => loop,
            _ => element as CodeElementBase,
        };

        /// <summary>More levels than any tree read from text can have; a parent chain longer than this is a cycle.</summary>
        private const int CodeElementLimit = 1 << 16;

        /// <summary>One position: the instruction at <see cref="Index"/> of <see cref="Block"/>, a block of <see cref="Owner"/>.</summary>
        private struct Frame(CodeElementBase owner, List<ICodeElement> block, int index)
        {
            public CodeElementBase Owner = owner;
            public List<ICodeElement> Block = block;
            public int Index = index;
        }
    }
}

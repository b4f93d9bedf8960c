using BenchmarkDotNet.Attributes;

namespace Murvellon.Bench
{
    using Murvellon.DataModels.Code;
    using Murvellon.DataModels.Code.CodeInputOutput;
    using Murvellon.DataModels.Code.Instructions;
    using Murvellon.DataModels.Code.Procedures;
    using Murvellon.DataModels.Questions;
    using Murvellon.Tools.CodeParser;
    using CodeRunner = Murvellon.CodeRunner.CodeRunner;
    using static Murvellon.DataModels.Code.ProgramTrees;

    /// <summary>
    /// The runner's cost per step on a program that paints a whole picture row by row, beside a direct
    /// loop doing the same pixel work on the same picture (its natural limit), and reading and writing
    /// the text of a large program.
    /// </summary>
    [MemoryDiagnoser]
    public class CoreBenchmarks
    {
        private const int Size = 64;

        /// <summary>Steps of one run of the painting program; both runner and direct loop are divided by it.</summary>
        private const int StepsPerRun = 12_482;

        private CodeRunner runner = null!;
        private CodeInOut directContext = null!;
        private string largeText = string.Empty;
        private RepeatNTimes largeProgram = null!;

        [GlobalSetup]
        public void Setup()
        {
            var question = new Question
            {
                ImageWidth = Size,
                ImageHeight = Size,
                ImageInBase64 = Convert.ToBase64String(new byte[4 * Size * Size]),
            };
            var context = new CodeInOut();
            context.LoadImage(question);
            runner = new CodeRunner(context, PaintingProgram());
            runner.ResetRunning();
            while (runner.CurrentInstruction != null)
            {
                runner.RunNextInstruction();
            }

            if (runner.NumberOfRunnedInstructions != StepsPerRun)
            {
                throw new InvalidOperationException($"The painting program took {runner.NumberOfRunnedInstructions} steps, not {StepsPerRun}.");
            }

            directContext = new CodeInOut();
            directContext.LoadImage(question);

            largeProgram = LargeProgram(500);
            largeText = largeProgram.GetInternalCode(string.Empty);
        }

        /// <summary>One whole run, reported per step.</summary>
        [Benchmark(OperationsPerInvoke = StepsPerRun)]
        public int RunnerStepsOfAPaintingProgram()
        {
            runner.ResetRunning();
            while (runner.CurrentInstruction != null)
            {
                runner.RunNextInstruction();
            }

            return runner.NumberOfRunnedInstructions;
        }

        /// <summary>The same reads, writes and turtle moves called directly, divided by the same step count.</summary>
        [Benchmark(OperationsPerInvoke = StepsPerRun)]
        public int DirectLoopDoingTheSamePixelWork()
        {
            var context = directContext;
            context.ResetAll();
            var colour = new Value(10, 0, 0);
            var image = context.Image;
            for (var row = 0; row < Size; row++)
            {
                for (var column = 0; column < Size; column++)
                {
                    if (!image.GetPixelColor(context.TurtleX, context.TurtleY).IsEqual(colour))
                    {
                        image.PutPixel(context.TurtleX, context.TurtleY, colour);
                    }

                    context.TurtleX++;
                }

                context.TurtleY++;
                context.TurtleX = 1;
            }

            return context.TurtleY;
        }

        [Benchmark]
        public RepeatNTimes ReadLargeProgramText() => CodeStringParser.GenerateModelFromCode(largeText);

        [Benchmark]
        public string WriteLargeProgramText() => largeProgram.GetInternalCode(string.Empty);

        /// <summary>
        /// Row by row: for each pixel, paint it red unless it already is, then step right; at the end
        /// of a row go up and back to column 1.
        /// </summary>
        private static RepeatNTimes PaintingProgram()
        {
            var paint = If(
                IfThenInstructionType.NotEqualsColors,
                [Op(ProceduresTypes.TurtleSee), Col(10, 0, 0)],
                [Draw(10, 0, 0)]);
            var row = Loop(Size, paint, Right());
            var back = Assign(AssigmentInstructionType.ClassicAssigmentNumber, Op(ProceduresTypes.TurtleX), Num(1));
            return Root(Loop(Size, row, Up(), back));
        }

        private static RepeatNTimes LargeProgram(int blocks)
        {
            var body = new List<ICodeElement>();
            for (var i = 0; i < blocks; i++)
            {
                body.Add(Loop(
                    3,
                    Right(),
                    Do(AssigmentInstructionType.DrawTurtleImage),
                    Assign(AssigmentInstructionType.ClassicAssigmentNumber, NumVar("a"), Op(ProceduresTypes.MathPlus, NumVar("a"), Num(i)))));
            }

            return Root([.. body]);
        }
    }
}

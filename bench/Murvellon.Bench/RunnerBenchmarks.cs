using BenchmarkDotNet.Attributes;

namespace Murvellon.Bench
{
    using Murvellon.DataModels.Code;
    using Murvellon.DataModels.Code.CodeInputOutput;
    using Murvellon.DataModels.Code.Instructions;
    using Murvellon.DataModels.Questions;
    using Murvellon.Tools.CodeParser;
    using CodeRunner = Murvellon.CodeRunner.CodeRunner;

    /// <summary>
    /// The runner on the reference workload (bench/workload: three passes over a 32 x 32 picture that
    /// read every pixel, compute a new colour with + - * / %, choose between two formulas and write the
    /// pixel back), beside direct C# loops doing the same pixel work: through the picture's public
    /// operations, and through the struct accessors the runner itself uses. Every figure is per block
    /// statement of the workload.
    /// </summary>
    [MemoryDiagnoser]
    public class RunnerBenchmarks
    {
        /// <summary>Runner steps of one run of the workload, the ending step included.</summary>
        public const int StepsPerRun = 21_996;

        /// <summary>Block statements the workload executes in one run; every benchmark here is divided by it.</summary>
        public const int StatementsPerRun = 21_899;

        private const int Size = 32;

        private CodeRunner runner = null!;
        private CodeInOut directContext = null!;
        private CodeInOut accessorContext = null!;
        private PlainStepInterpreter plain = null!;
        private CodeInOut plainContext = null!;

        /// <summary>The workload's program and picture, read from the files copied beside the benchmark.</summary>
        public static (RepeatNTimes Program, Question Picture) Workload()
        {
            var folder = Path.Combine(AppContext.BaseDirectory, "workload");
            var program = CodeStringParser.GenerateModelFromCode(File.ReadAllText(Path.Combine(folder, "workload-program.txt")));
            var picture = new Question
            {
                ImageWidth = Size,
                ImageHeight = Size,
                ImageInBase64 = File.ReadAllText(Path.Combine(folder, "workload-picture.b64")).Trim(),
            };
            return (program, picture);
        }

        [GlobalSetup]
        public void Setup()
        {
            var (program, picture) = Workload();
            var context = new CodeInOut();
            context.LoadImage(picture);
            runner = new CodeRunner(context, program);
            runner.ResetRunning();
            RunnerOnTheReferenceWorkload();
            if (runner.NumberOfRunnedInstructions != StepsPerRun)
            {
                throw new InvalidOperationException($"The workload took {runner.NumberOfRunnedInstructions} steps, not {StepsPerRun}.");
            }

            directContext = new CodeInOut();
            directContext.LoadImage(picture);
            accessorContext = new CodeInOut();
            accessorContext.LoadImage(picture);
            plainContext = new CodeInOut();
            plainContext.LoadImage(picture);
            plain = new PlainStepInterpreter(Workload().Program, plainContext);
            DirectLoopThroughThePicturesOperations();
            DirectLoopThroughTheStructAccessors();
            PlainStepInterpreterOnTheReferenceWorkload();
            var expected = context.Image.ConvertToBase64();
            if (directContext.Image.ConvertToBase64() != expected || accessorContext.Image.ConvertToBase64() != expected)
            {
                throw new InvalidOperationException("A direct loop drew another picture than the runner.");
            }

            if (plainContext.Image.ConvertToBase64() != expected)
            {
                throw new InvalidOperationException("The plain step interpreter drew another picture than the runner.");
            }
        }

        /// <summary>One whole run of the workload by the runner, reset included.</summary>
        [Benchmark(OperationsPerInvoke = StatementsPerRun)]
        public int RunnerOnTheReferenceWorkload()
        {
            runner.ResetRunning();
            runner.RunToEnd(2 * StepsPerRun);
            return runner.NumberOfRunnedInstructions;
        }

        /// <summary>The same program run by the plain C# step interpreter (the natural baseline of a stepping runner), reset included.</summary>
        [Benchmark(OperationsPerInvoke = StatementsPerRun)]
        public int PlainStepInterpreterOnTheReferenceWorkload()
        {
            plain.Reset();
            return plain.RunToEnd(2 * StepsPerRun);
        }

        /// <summary>The same work as plain C# through the picture's public operations (which make a value per read and per write).</summary>
        [Benchmark(Baseline = true, OperationsPerInvoke = StatementsPerRun)]
        public long DirectLoopThroughThePicturesOperations() => DirectLoop(directContext, new PublicOperations(directContext.Image));

        /// <summary>The same work as plain C# through the struct accessors of the picture, which the runner uses.</summary>
        [Benchmark(OperationsPerInvoke = StatementsPerRun)]
        public long DirectLoopThroughTheStructAccessors() => DirectLoop(accessorContext, new StructAccessors(accessorContext.Image));

        /// <summary>The workload written out: three passes, each row from its first cell, each cell read, recomputed and written.</summary>
        private static long DirectLoop<TPixels>(CodeInOut context, TPixels pixels)
            where TPixels : struct, IPixels
        {
            context.ResetAll();
            long p = 0;
            for (var pass = 0; pass < 3; pass++)
            {
                for (long y = 1; y <= Size; y++)
                {
                    context.TurtleX = 1;
                    context.TurtleY = (int)y;
                    for (long x = 1; x <= Size; x++)
                    {
                        var (r, g, b) = pixels.Read((int)x, (int)y);
                        var c = Colour(r, g, b, x, y, p);
                        pixels.Write((int)x, (int)y, (int)(c / 121), (int)(c / 11 % 11), (int)(c % 11));
                        context.TurtleX++;
                    }
                }

                p++;
            }

            return p;
        }

        /// <summary>The workload's two formulas, chosen by its condition.</summary>
        private static long Colour(long r, long g, long b, long x, long y, long p)
        {
            var d = ((((((r * 121) + (g * 11)) + b) * 3) + (x * 7) + 25) - y) % 256;
            return 127 < d ? (d - (d % 2)) / 2 : d + (p % 5);
        }

        /// <summary>How a direct loop reads and writes a pixel.</summary>
        private interface IPixels
        {
            (int R, int G, int B) Read(int x, int y);

            void Write(int x, int y, int r, int g, int b);
        }

        /// <summary>Through <see cref="IOImage.GetPixelColor"/> and <see cref="IOImage.PutPixel"/>, keeping the read colour as a variable does.</summary>
        private readonly struct PublicOperations(IOImage image) : IPixels
        {
            public (int R, int G, int B) Read(int x, int y)
            {
                var colour = new Value(image.GetPixelColor(x, y));
                return (colour.R, colour.G, colour.B);
            }

            public void Write(int x, int y, int r, int g, int b) => image.PutPixel(x, y, new Value(r, g, b));
        }

        /// <summary>Through the picture's struct accessors, as the runner reads and writes.</summary>
        private readonly struct StructAccessors(IOImage image) : IPixels
        {
            public (int R, int G, int B) Read(int x, int y)
            {
                var colour = image.ReadPixel(x, y);
                return (colour.R, colour.G, colour.B);
            }

            public void Write(int x, int y, int r, int g, int b) => image.WritePixel(x, y, r, g, b);
        }
    }
}

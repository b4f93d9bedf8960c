using System.Diagnostics;
using System.Globalization;
using Murvellon.Engine;
using Murvellon.Engine.Backends;
using Murvellon.Engine.Backends.Raylib;
using RL = Raylib_cs.Raylib;

namespace Murvellon.Bench.BareWindow
{
    /// <summary>
    /// Compares the engine on its Raylib backend with a bare Raylib-cs loop, each in a fresh process:
    /// start to the first presented frame, peak memory, and the time of an empty and a realistic frame
    /// (no frame-rate cap, no vsync). Needs a display (DISPLAY, or run under Xvfb).
    /// Usage: compare [runs]  |  (bare|engine)-start  |  (bare|engine)-frames (empty|realistic) FRAMES [FONT]
    ///   |  table [rounds] [--no-idle | --idle-only] [--game Murvellon.dll] [--build NAME=EXECUTABLE]...  (the game beside the bare window)
    ///   |  bare-window [msaa|idle|60fps|drawing]  (the bare window of the game's size; idle: waits for events after its first frame; drawing: draws 30 frames of text and tiles before it reports)
    /// </summary>
    public static class Program
    {
        public static int Main(string[] args)
        {
            // Without arguments the comparison runs with its default of 5 start samples.
            var mode = args.Length > 0 ? args[0] : "compare";
            return mode switch
            {
                "compare" => Compare(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5),
                "bare-start" => BareStart(),
                "bare-window" => BareWindowOfTheGame(args.Length > 1 ? args[1] : string.Empty),
                "table" => GameTable.Run(args.Skip(1).ToArray()),
                "engine-start" => EngineStart(),
                "bare-frames" => BareFrames(args[1], int.Parse(args[2], CultureInfo.InvariantCulture), args.Length > 3 ? args[3] : null),
                "engine-frames" => EngineFrames(args[1], int.Parse(args[2], CultureInfo.InvariantCulture)),
                _ => Usage(),
            };
        }

        private static int Usage()
        {
            Console.Error.WriteLine("compare [runs] | bare-start | engine-start | (bare|engine)-frames (empty|realistic) FRAMES [FONT] | table [rounds] [--no-idle | --idle-only] [--game DLL] [--build NAME=EXE]... | bare-window [msaa|idle|60fps|drawing]");
            return 2;
        }

        private static int BareStart()
        {
            BareLoop.Open(vsync: true);
            RL.BeginDrawing();
            RL.ClearBackground(Raylib_cs.Color.RayWhite);
            RL.EndDrawing();
            // Taken after EndDrawing, which swaps the buffers, so the time covers the first frame
            // as presented. The frame time is 0 because this mode doesn't measure it.
            Report(Measure.SinceProcessStart(), 0);
            RL.CloseWindow();
            return 0;
        }

        /// <summary>
        /// A bare window of the game's default size to its first frame (reported), without multisampling unless asked;
        /// "idle" then keeps it open drawing only when an event arrives, "60fps" keeps it drawing 60 frames a second.
        /// </summary>
        private static int BareWindowOfTheGame(string mode)
        {
            RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            RL.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow | Raylib_cs.ConfigFlags.VSyncHint | (mode == "msaa" ? Raylib_cs.ConfigFlags.Msaa4xHint : 0));
            RL.InitWindow(720, 1280, "bare");
            RL.SetExitKey(Raylib_cs.KeyboardKey.Null);
            RL.SetTargetFPS(60);
            RL.BeginDrawing();
            RL.ClearBackground(Raylib_cs.Color.RayWhite);
            RL.EndDrawing();
            if (mode == "drawing")
            {
                // What a program that draws pays beside the clearing: the software renderer compiles its shaders, and
                // takes a font atlas and a picture, at their first use.
                var scene = BareLoop.Scene("realistic", Murvellon.Engine.Graphics.FontLocator.FindInterfaceFont());
                for (var frame = 0; frame < 30; frame++)
                {
                    RL.BeginDrawing();
                    scene();
                    RL.EndDrawing();
                }
            }

            Report(Measure.SinceProcessStart(), 0);
            if (mode is "idle" or "60fps")
            {
                if (mode == "idle")
                {
                    RL.EnableEventWaiting();
                }

                while (!RL.WindowShouldClose())
                {
                    RL.BeginDrawing();
                    RL.ClearBackground(Raylib_cs.Color.RayWhite);
                    RL.EndDrawing();
                }
            }

            RL.CloseWindow();
            return 0;
        }

        private static int EngineStart()
        {
            using var backend = new RaylibBackend();
            var host = new EngineHost(backend);
            host.Start(new WindowOptions(Measure.Width, Measure.Height, "engine"));
            // The scene must be registered before it is loaded by name, and RunFrame then draws it
            // for the first time.
            EngineScreen.Register(host, "empty");
            host.Scenes.Load("Bench");
            host.RunFrame();
            Report(Measure.SinceProcessStart(), 0);
            return 0;
        }

        private static int BareFrames(string kind, int frames, string? font)
        {
            BareLoop.Open(vsync: false);
            // Built after Open, since it loads textures, and outside the timed action, so loading
            // isn't part of the frame time.
            var scene = BareLoop.Scene(kind, font);
            var milliseconds = Measure.FrameMilliseconds(() =>
            {
                // Beginning and ending the frame are timed too, because the engine's RunFrame also
                // covers a whole frame.
                RL.BeginDrawing();
                scene();
                RL.EndDrawing();
            }, frames);
            Report(0, milliseconds);
            RL.CloseWindow();
            return 0;
        }

        private static int EngineFrames(string kind, int frames)
        {
            using var backend = new RaylibBackend();
            var host = new EngineHost(backend);
            // No cap and no vsync, as in BareLoop.Open(vsync: false); otherwise the result would
            // show the display's rate.
            host.Start(new WindowOptions(Measure.Width, Measure.Height, "engine", TargetFps: 0, VSync: false));
            EngineScreen.Register(host, kind);
            host.Scenes.Load("Bench");
            Report(0, Measure.FrameMilliseconds(host.RunFrame, frames));
            return 0;
        }

        /// <summary>
        /// RunChild reads the three values by position and GameTable searches for "RESULT start",
        /// so neither their order nor the prefix can change here alone. Modes pass 0 for what they
        /// don't measure.
        /// </summary>
        private static void Report(double startMilliseconds, double frameMilliseconds) =>
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"RESULT start={startMilliseconds:0.0} frame={frameMilliseconds:0.000} peak={Measure.PeakMegabytes():0.0}"));

        private static int Compare(int runs)
        {
            // If no font is found, the empty string still fills its place among the child's
            // arguments, and BareLoop then uses Raylib's default font.
            var font = Murvellon.Engine.Graphics.FontLocator.FindInterfaceFont() ?? string.Empty;
            var rows = new List<string>();
            var bareStart = Median(runs, "bare-start");
            var engineStart = Median(runs, "engine-start");
            rows.Add(Row("start to first frame (ms)", bareStart.Start, engineStart.Start));
            rows.Add(Row("peak memory at start (MB)", bareStart.Peak, engineStart.Peak));
            foreach (var kind in new[] { "empty", "realistic" })
            {
                // The runs argument sets the start samples alone; frame times come from 3
                // processes of 1000 frames each, as every one is already an average.
                var bare = Median(3, "bare-frames", kind, "1000", font);
                var engine = Median(3, "engine-frames", kind, "1000");
                rows.Add(Row($"{kind} frame (ms)", bare.Frame, engine.Frame));
                rows.Add(Row($"peak memory, {kind} (MB)", bare.Peak, engine.Peak));
            }

            // The column widths are those used in Row and must be changed together with them.
            Console.WriteLine($"{"measure",-28} {"bare",10} {"engine",10} {"ratio",7}");
            rows.ForEach(Console.WriteLine);
            return 0;
        }

        /// <summary>
        /// The ratio is engine over bare, so 0.200 and 0.300 give 1.50. The lower bound of 1e-9
        /// keeps a bare value printed as 0.000 from causing a division by zero.
        /// </summary>
        private static string Row(string name, double bare, double engine) =>
            string.Create(CultureInfo.InvariantCulture, $"{name,-28} {bare,10:0.000} {engine,10:0.000} {engine / Math.Max(1e-9, bare),7:0.00}");

        private static (double Start, double Frame, double Peak) Median(int runs, params string[] args)
        {
            // ToList runs the children once and keeps their results; without it each call of
            // Middle would start them all again.
            var results = Enumerable.Range(0, runs).Select(_ => RunChild(args)).ToList();
            // Each figure gets its own median, so the three returned may come from different runs.
            // With 5 runs it is index 2, the third smallest; at least one run is needed.
            double Middle(Func<(double, double, double), double> pick) => results.Select(pick).OrderBy(v => v).ElementAt(results.Count / 2);
            return (Middle(r => r.Item1), Middle(r => r.Item2), Middle(r => r.Item3));
        }

        private static (double Start, double Frame, double Peak) RunChild(string[] args)
        {
            // Redirecting the output requires UseShellExecute to be off. Errors aren't redirected,
            // so a child's messages go to the parent's error output.
            var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
            // Under dotnet the process path is the host, which needs the assembly as its first
            // argument, before the mode.
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
            {
                start.ArgumentList.Add(typeof(Program).Assembly.Location);
            }

            foreach (var argument in args)
            {
                start.ArgumentList.Add(argument);
            }

            using var process = Process.Start(start)!;
            // Reading to the end comes before waiting, because a child that fills the pipe would
            // block and never exit.
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            // Other lines, such as log output, are passed over. If the child failed before
            // reporting, the exception carries what it did print.
            var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("RESULT", StringComparison.Ordinal))
                ?? throw new InvalidOperationException($"{string.Join(' ', args)} gave no result:\n{output}");
            // "RESULT start=412.0 frame=0.000 peak=85.3" loses its first word, and each remaining
            // part is cut at "=", giving 412, 0 and 85.3.
            var values = line.Split(' ').Skip(1).Select(p => double.Parse(p.Split('=')[1], CultureInfo.InvariantCulture)).ToArray();
            return (values[0], values[1], values[2]);
        }
    }
}

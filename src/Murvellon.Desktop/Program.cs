using Murvellon.App;
using Murvellon.App.Demo;
using Murvellon.App.Scenes;
using Murvellon.Engine;
using Murvellon.Engine.Audio;
using Murvellon.Engine.Backends;
using Murvellon.Engine.Backends.Raylib;
using Murvellon.Platform;

namespace Murvellon.Desktop
{
    /// <summary>The game's entry point.</summary>
    public static class Program
    {
        /// <summary>
        /// Reads the command line, opens the window and runs the game until it is closed. Returns 0 on a normal end, 1
        /// when a screenshot could not be saved, and 2 for a command line that cannot be read or an unknown first
        /// scene.
        /// </summary>
        public static int Main(string[] args)
        {
            if (CommandLine.AsksForVersion(args))
            {
                return PrintVersion();
            }

            // First of all, so that the runtime compiles what this start will need on other cores from here on.
            var way = CommandLine.StartingWay(args);
            // The one game of this process: its caches, tables and tile pictures, handed to the scenes.
            var context = GameContext.Start(new GameContext());
            var profileStart = Task.Run(() => StartupProfile.Start(StartupProfile.DefaultFolder(), typeof(Program).Assembly, way));
            CommandLineOptions options;
            try
            {
                options = CommandLine.Parse(args);
            }
            catch (FormatException error)
            {
                Console.Error.WriteLine(error.Message);
                Console.Error.WriteLine(CommandLine.Usage);
                return 2;
            }

            // The device (log file, store, resources) is set up on a worker thread while the main thread opens the
            // window; what is logged before the log is ready is kept and written to it once it is.
            var earlyLog = new EarlyLog();
            Device.Log = earlyLog;
            var deviceSetup = Task.Run(() => DeviceSetup.Start(new DeviceOptions { DataFolder = options.DataFolder, Language = options.Language }));

            // The main thread does not wait for the profile: a start that cannot record one compiles all ahead instead.
            var noProfile = profileStart.ContinueWith(
                started =>
                {
                    if (started.Result is { } problem)
                    {
                        Device.Log.Warning(problem);
                    }

                    return started.Result != null;
                },
                TaskScheduler.Default);
            var warmUp = StartupWarmUp.Start(context, deviceSetup, noProfile);
            IDisposable? device = null;
            try
            {
                using var backend = new RaylibBackend();
                var host = new EngineHost(backend);
                using var audio = AudioSystem.Install(host, new RaylibAudio());
                var game = new GameStart(host, context, options, () => warmUp.Result);
                DemoScene.Register(host.Scenes);
                Murvellon.Views.CodeElements.EditorPreviewScene.Register(host.Scenes);
                Murvellon.Account.AccountScene.Register(host.Scenes, options.UiMap);
                var registered = game.RegisterScenes();
                if (registered)
                {
                    var (minWidth, minHeight) = (ScreenArrangement.MinWindowWidth, ScreenArrangement.MinWindowHeight);
                    host.Start(new WindowOptions(
                        Math.Max(options.WindowWidth, minWidth),
                        Math.Max(options.WindowHeight, minHeight),
                        Fullscreen: options.Fullscreen,
                        Msaa: options.Msaa,
                        MinWidth: minWidth,
                        MinHeight: minHeight));
                }

                device = JoinDevice(deviceSetup, earlyLog);
                MissingLibrary.CheckSqlite();
                if (!registered)
                {
                    return 2;
                }

                game.LoadFirstScene();
                return options.Screenshot == null ? RunWindow(host) : RunForScreenshot(host, options.Screenshot, options.Frames);
            }
            catch (Exception error) when (MissingLibrary.Find(error) is { } library)
            {
                device = ReportMissingLibrary(library, error, device, deviceSetup, earlyLog);
                return MissingLibrary.ExitCode;
            }
            finally
            {
                (device ?? JoinDevice(deviceSetup, earlyLog)).Dispose();
            }
        }

        /// <summary>Waits for the device; the lines logged meanwhile go to its log (or to standard error when it failed).</summary>
        private static IDisposable JoinDevice(Task<IDisposable> deviceSetup, EarlyLog earlyLog)
        {
            try
            {
                return deviceSetup.GetAwaiter().GetResult();
            }
            finally
            {
                if (Device.Log == earlyLog)
                {
                    Device.Log = new ConsoleLog();
                }

                earlyLog.WriteTo(Device.Log);
            }
        }

        private static int PrintVersion()
        {
            WindowsConsole.AttachToParent();
            Console.WriteLine(GameVersion.Line);
            return 0;
        }

        /// <summary>
        /// Says in the log (the device's, once it is set up) and on Windows and macOS in a message box which native
        /// library is missing; gives the device to dispose (a no-op when the device itself could not be set up).
        /// </summary>
        private static IDisposable ReportMissingLibrary(string library, Exception error, IDisposable? device, Task<IDisposable> deviceSetup, EarlyLog earlyLog)
        {
            try
            {
                device ??= JoinDevice(deviceSetup, earlyLog);
            }
            catch (Exception setupError) when (setupError is not OutOfMemoryException)
            {
                // The device's own failure is the same missing library or is logged below with it.
                Device.Log.Error($"The device could not be set up: {setupError.Message}");
            }

            MissingLibrary.Report(library, error);
            return device ?? new NoDevice();
        }

        private static int RunWindow(EngineHost host)
        {
            host.Run();
            return 0;
        }

        private static int RunForScreenshot(EngineHost host, string path, int frames)
        {
            for (var i = 1; i < frames && !host.QuitRequested; i++)
            {
                host.RunFrame();
            }

            var saved = false;
            host.RequestScreenshot(path, ok => saved = ok);
            host.RunFrame();
            Device.Log.Info(saved ? $"Screenshot saved to {Path.GetFullPath(path)}." : $"The screenshot {path} could not be saved.");
            return saved ? 0 : 1;
        }

        private sealed class NoDevice : IDisposable
        {
            public void Dispose()
            {
            }
        }

        /// <summary>Keeps the lines logged before the device's log exists, to write them to it later, in order.</summary>
        private sealed class EarlyLog : IDiagnosticLog
        {
            private readonly List<Action<IDiagnosticLog>> lines = new();

            public void Info(string message) => Keep(log => log.Info(message));

            public void Warning(string message) => Keep(log => log.Warning(message));

            public void Error(string message, Exception? exception = null) => Keep(log => log.Error(message, exception));

            public void WriteTo(IDiagnosticLog log)
            {
                Action<IDiagnosticLog>[] kept;
                lock (lines)
                {
                    kept = lines.ToArray();
                    lines.Clear();
                }

                foreach (var line in kept)
                {
                    line(log);
                }
            }

            private void Keep(Action<IDiagnosticLog> line)
            {
                lock (lines)
                {
                    lines.Add(line);
                }
            }
        }
    }
}

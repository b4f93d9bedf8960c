/*
 * Starts the desktop game and turns the outcome into an exit code: 2 for an unreadable command
 * line or failed scene registration, 1 for an unsaved screenshot, otherwise 0. Main builds device,
 * backend, host and audio, registers the scenes, then opens the window and loads the first one.
 * RunWindow or, given a screenshot path, RunForScreenshot then drives the frames.
 */
using Murvellon.App.Demo;
using Murvellon.App.Scenes;
using Murvellon.Engine;
using Murvellon.Engine.Audio;
using Murvellon.Engine.Backends;
using Murvellon.Engine.Backends.Raylib;
using Murvellon.Platform;

namespace Murvellon.App
{
    public static class Program
    {
        public static int Main(string[] args)
        {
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

            // Disposal runs in reverse on each return below: audio, backend, then device, so the
            // device outlives both.
            using var device = DeviceSetup.Start(new DeviceOptions { DataFolder = options.DataFolder, Language = options.Language });
            var warmUp = StartupWarmUp.Start();
            using var backend = new RaylibBackend();
            var host = new EngineHost(backend);
            using var audio = AudioSystem.Install(host, new RaylibAudio());
            var game = new GameStart(host, options, () => warmUp.Result);
            DemoScene.Register(host.Scenes);
            Murvellon.Views.CodeElements.EditorPreviewScene.Register(host.Scenes);
            if (!game.RegisterScenes())
            {
                return 2;
            }

            host.Start(new WindowOptions(options.WindowWidth, options.WindowHeight, Fullscreen: options.Fullscreen));
            game.LoadFirstScene();
            return options.Screenshot == null ? RunWindow(host) : RunForScreenshot(host, options.Screenshot, options.Frames);
        }

        private static int RunWindow(EngineHost host)
        {
            host.Run();
            return 0;
        }

        private static int RunForScreenshot(EngineHost host, string path, int frames)
        {
            // Counting from 1 leaves the last frame for the screenshot: 60 frames means 59 here
            // and one below.
            for (var i = 1; i < frames && !host.QuitRequested; i++)
            {
                host.RunFrame();
            }

            // Stays false unless the callback reports success before the next frame returns, which
            // then gives exit code 1.
            var saved = false;
            host.RequestScreenshot(path, ok => saved = ok);
            host.RunFrame();
            Device.Log.Info(saved ? $"Screenshot saved to {Path.GetFullPath(path)}." : $"The screenshot {path} could not be saved.");
            return saved ? 0 : 1;
        }
    }
}

/*
 * Runs as a program of its own: Main chooses a probe from the arguments and returns 0 when they
 * match neither form. Run builds a one-label scene on the real backend, steps the host frame by
 * frame and asks for a screenshot. The parent test judges the result by the exit code, the saved
 * picture and the font= line on standard output.
 */
using System.Numerics;
using Murvellon.Engine.Backends;
using Murvellon.Engine.Backends.Raylib;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Ui;

namespace Murvellon.Engine.Raylib.Tests
{
    /// <summary>
    /// The child process of the window test: opens a real window, draws Polish text in black on white over the upper
    /// half and saves a screenshot. Run as "dotnet Murvellon.Engine.Raylib.Tests.dll --window-probe FILE.png".
    /// </summary>
    public static class WindowProbe
    {
        public const string Flag = "--window-probe";

        public const string Text = "Zażółć gęślą jaźń";

        public static int Main(string[] args) =>
            args.Length == 2 && args[0] == Flag ? Run(args[1]) : args.Length == 1 && args[0] == IdleProbe.Flag ? IdleProbe.Run() : 0;

        private static int Run(string screenshotPath)
        {
            using var backend = new RaylibBackend();
            var host = new EngineHost(backend) { ClearColor = Color.White };
            host.Scenes.Register("Probe", scene =>
            {
                var canvas = UiFactory.CreateCanvas(scene, "Canvas");
                var area = UiFactory.CreateArea(canvas.SceneObject, "Top");
                // Raising the lower anchor to half the height keeps the label out of the lower
                // half, where the parent test accepts no dark pixel below y = 800 / 2 + 20 = 420.
                area.AnchorMin = new Vector2(0f, 0.5f);
                var label = UiFactory.CreateLabel(area.SceneObject, "Text", Text, 120f);
                label.Color = Color.Black;
            });
            host.Start(new WindowOptions(480, 800, "window probe"));
            host.Scenes.Load("Probe");
            for (var i = 0; i < 5; i++)
            {
                host.RunFrame();
            }

            var saved = false;
            host.RequestScreenshot(screenshotPath, ok => saved = ok);
            // The request needs a further frame to be served; if the callback has not reported
            // true by its end, the exit code is 3.
            host.RunFrame();
            Console.WriteLine($"font={host.Assets.InterfaceFont.Name} size={backend.ScreenWidth}x{backend.ScreenHeight}");
            return saved ? 0 : 3;
        }
    }
}

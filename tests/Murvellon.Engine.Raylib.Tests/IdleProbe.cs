using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Murvellon.Engine.Backends;
using Murvellon.Engine.Backends.Raylib;
using Murvellon.Engine.Scenes;

namespace Murvellon.Engine.Raylib.Tests
{
    /// <summary>
    /// The child process of the idle test: runs the engine's own loop on a real window and lets it idle three times, to
    /// be woken by a timed routine, by work posted from another thread and by the pointer moved with xdotool. Prints one
    /// line per wake with the seconds it took, and whether the idle wait blocked. Run as
    /// "dotnet Murvellon.Engine.Raylib.Tests.dll --idle-probe".
    /// </summary>
    public static class IdleProbe
    {
        public const string Flag = "--idle-probe";

        public static int Run()
        {
            using var backend = new RaylibBackend();
            var host = new EngineHost(backend);
            host.Scenes.Register("Idle", scene => scene.CreateObject("Script").AddComponent<Script>().Backend = backend);
            host.Start(new WindowOptions(320, 240, "idle probe"));
            host.Scenes.Load("Idle");
            host.Run();
            return 0;
        }

        private sealed class Script : Component
        {
            private readonly Stopwatch clock = Stopwatch.StartNew();
            private TimeSpan movedAt = TimeSpan.MaxValue;
            private Vector2 pointer;

            public RaylibBackend? Backend { get; set; }

            protected override void OnStarted()
            {
                pointer = Host.Input.PointerPosition;
                StartRoutine(Steps());
            }

            protected override void OnUpdate()
            {
                if (movedAt != TimeSpan.MaxValue && Host.Input.PointerPosition != pointer)
                {
                    Console.WriteLine($"input woke={(clock.Elapsed - movedAt).TotalSeconds:0.000}");
                    Host.Quit();
                }
            }

            private IEnumerator Steps()
            {
                // Past the warm-up, so the loop idles from here on.
                yield return new WaitForSeconds(1.5f);
                var before = clock.Elapsed;
                yield return new WaitForSeconds(2f);
                Console.WriteLine($"timer woke={(clock.Elapsed - before).TotalSeconds:0.000} blocking={Backend!.WaitsBlocking}");

                var posted = clock.Elapsed;
                _ = Task.Run(async () =>
                {
                    await Task.Delay(500).ConfigureAwait(false);
                    Host.Dispatcher.Post(() =>
                    {
                        Console.WriteLine($"post woke={(clock.Elapsed - posted).TotalSeconds:0.000}");
                        StartRoutine(MovePointer());
                    });
                });
            }

            private IEnumerator MovePointer()
            {
                // Long enough for the input tail to pass and the loop to idle again.
                yield return new WaitForSeconds(1f);
                pointer = Host.Input.PointerPosition;
                var x = pointer.X < 100f ? 150 : 50;
                _ = Task.Run(async () =>
                {
                    await Task.Delay(500).ConfigureAwait(false);
                    movedAt = clock.Elapsed;
                    using var xdotool = Process.Start("xdotool", ["search", "--onlyvisible", "--name", "^idle probe$", "mousemove", "--window", "%1", x.ToString(System.Globalization.CultureInfo.InvariantCulture), "60"])!;
                    await xdotool.WaitForExitAsync().ConfigureAwait(false);
                });
            }
        }
    }
}

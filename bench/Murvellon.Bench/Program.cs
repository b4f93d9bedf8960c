/*
 * Chooses what the bench program does from its first argument: a recognised option runs its own
 * tool and returns, and other command lines, an empty one included, go unchanged to
 * BenchmarkDotNet's switcher. Where an option takes a count, it is parsed with the invariant
 * culture, a default replaces a missing one, and text that is no integer throws.
 */
using BenchmarkDotNet.Running;

namespace Murvellon.Bench
{
    public static class Program
    {
        public static void Main(string[] args)
        {
            if (args.Length > 0 && args[0] == "--runner-stopwatch")
            {
                RunnerStopwatch.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1500);
                return;
            }

            if (args.Length > 0 && args[0] == "--opening-stopwatch")
            {
                OpeningStopwatch.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 5000);
                return;
            }

            if (args.Length > 0 && args[0] == "--first-run")
            {
                FirstRun.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 9);
                return;
            }

            // Needs its argument too: the option alone fails this test and falls through to the
            // switcher.
            if (args.Length > 1 && args[0] == "--first-run-child")
            {
                FirstRun.Child(args[1]);
                return;
            }

            if (args.Length > 0 && args[0] == "--hostile-input")
            {
                HostileInput.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 20);
                return;
            }

            if (args.Length > 0 && args[0] == "--hostile-push-client")
            {
                HostileInput.RunChild(args);
                return;
            }

            BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        }
    }
}

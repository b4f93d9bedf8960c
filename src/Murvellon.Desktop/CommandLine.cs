using System.Globalization;
using Murvellon.App;

namespace Murvellon.Desktop
{
    /// <summary>Reads the command line: --lang pl|en, --data-dir DIR, --scene NAME, --exercise FILE.xml, --window WxH,
    /// --fullscreen, --msaa, --screenshot FILE, --frames N, --ui-map FILE, --seed N; or --version alone.</summary>
    public static class CommandLine
    {
        /// <summary>The usage line printed when the command line cannot be read.</summary>
        public const string Usage =
            "Usage: Murvellon [--lang pl|en] [--data-dir DIR] [--scene NAME] [--exercise FILE.xml] [--window WxH] " +
            "[--fullscreen] [--msaa] [--screenshot FILE --frames N] [--ui-map FILE] [--seed N] | --version";

        /// <summary>Whether the command line is "--version" alone: the game then prints its version and ends.</summary>
        public static bool AsksForVersion(IReadOnlyList<string> args)
        {
            ArgumentNullException.ThrowIfNull(args);
            return args.Count == 1 && args[0] == "--version";
        }

        /// <summary>
        /// How the command line starts the game, told apart before it is read in full: the scene named after
        /// "--scene", else "exercise" for an exercise opened directly, else null (the loading screen). The start-up
        /// profile keeps one recording per way.
        /// </summary>
        public static string? StartingWay(IReadOnlyList<string> args)
        {
            ArgumentNullException.ThrowIfNull(args);
            string? way = null;
            for (var i = 0; i < args.Count; i++)
            {
                if (args[i] == "--scene" && i + 1 < args.Count)
                {
                    return args[i + 1];
                }

                if (args[i] == "--exercise")
                {
                    way = "exercise";
                }
            }

            return way;
        }

        /// <summary>The options; throws <see cref="FormatException"/> naming the faulty argument.</summary>
        public static CommandLineOptions Parse(IReadOnlyList<string> args)
        {
            var options = new CommandLineOptions();
            for (var i = 0; i < args.Count; i++)
            {
                var flag = args[i];
                string Value()
                {
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        throw new FormatException($"{flag} needs a value.");
                    }

                    return args[++i];
                }

                options = flag switch
                {
                    "--lang" => options with { Language = ParseLanguage(Value()) },
                    "--data-dir" => options with { DataFolder = Value() },
                    "--scene" => options with { Scene = Value() },
                    "--exercise" => options with { Exercise = Value() },
                    "--window" => WithWindow(options, Value()),
                    "--fullscreen" => options with { Fullscreen = true },
                    "--msaa" => options with { Msaa = true },
                    "--screenshot" => options with { Screenshot = Value() },
                    "--frames" => options with { Frames = ParseFrames(Value()) },
                    "--ui-map" => options with { UiMap = Value() },
                    "--seed" => options with { Seed = ParseSeed(Value()) },
                    _ => throw new FormatException($"Unknown argument '{flag}'."),
                };
            }

            return options;
        }

        private static string ParseLanguage(string value)
        {
            var lower = value.ToLowerInvariant();
            return lower is "pl" or "en" ? lower : throw new FormatException($"--lang takes pl or en, not '{value}'.");
        }

        private static int ParseFrames(string value) =>
            int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames > 0
                ? frames
                : throw new FormatException($"--frames takes a positive number, not '{value}'.");

        private static int ParseSeed(string value) =>
            int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var seed)
                ? seed
                : throw new FormatException($"--seed takes a whole number from 0 to {int.MaxValue}, not '{value}'.");

        private static CommandLineOptions WithWindow(CommandLineOptions options, string value)
        {
            var parts = value.ToLowerInvariant().Split('x');
            if (parts.Length == 2 &&
                int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width) &&
                int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height) &&
                width is >= 100 and <= 10000 && height is >= 100 and <= 10000)
            {
                return options with { WindowWidth = width, WindowHeight = height };
            }

            throw new FormatException($"--window takes WIDTHxHEIGHT (100 to 10000 each), not '{value}'.");
        }
    }
}

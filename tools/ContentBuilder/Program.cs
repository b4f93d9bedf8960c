using Murvellon.ContentBuilder.Art;
using Murvellon.ContentBuilder.Curriculum;
using Murvellon.ContentBuilder.Voice;

namespace Murvellon.ContentBuilder
{
    /// <summary>
    /// The content tool. Commands:
    ///   build            builds the curriculum from content/ into assets/ (exercises, lesson list, tables)
    ///   voice [--all]    speaks the read-aloud clips of the texts that have none yet (all of them with --all)
    ///                    into assets/Voice with espeak-ng and oggenc, and writes its manifest
    ///   check            exits with 1 when assets/ differs from what content/ builds, when a text
    ///                    read aloud has no clip or a stale one (from the manifest: no synthesiser needed), when a
    ///                    puzzle can be solved without the block its lesson teaches (it prints, for
    ///                    every puzzle, how many orders of its blocks solve it on every picture, or for a
    ///                    fix-the-rabbit puzzle how many single changes mend it), when no single change mends a
    ///                    fix-the-rabbit puzzle, when a guess-first example's pictures repeat, or when two tiles
    ///                    are too alike without colour (see TileDistinctness; its review sheet goes to a temp folder)
    ///   art [--sheet F]  generates the pictures and sounds into assets/ (and a review sheet F)
    ///   check-art        exits with 1 when the generated pictures and sounds differ from assets/
    ///   preview [--sheet F]  draws every exercise's starting and goal picture into F, for review
    ///   python OUT_DIR [--lang en|pl]  writes every exercise's reference program as Python 3 (see PythonExportCommand)
    /// Options: --content DIR and --assets DIR (default: content/ and assets/ of the repository
    /// that holds the current folder).
    /// </summary>
    public static class Program
    {
        public static int Main(string[] args)
        {
            // The game's own code checks the exercises (starting blocks, reference runs): it keeps what it reads here.
            GameContext.Start(new GameContext());
            try
            {
                var command = args.Length > 0 ? args[0] : "help";
                var rest = args.Skip(1).ToList();
                if (command == "python") { return Python.PythonExportCommand.Run(rest, Console.Out, Console.Error); }
                var all = rest.Remove("--all");
                var options = Options(rest.ToArray());
                var root = FindRepository();
                var content = options.GetValueOrDefault("--content") ?? Path.Combine(root, "content");
                var assets = options.GetValueOrDefault("--assets") ?? Path.Combine(root, "assets");
                switch (command)
                {
                    case "build":
                        Report(BuildCurriculum(content).WriteTo(assets), assets);
                        return 0;
                    case "check":
                        var upToDate = Check(BuildCurriculum(content), assets, "dotnet run --project tools/ContentBuilder -- build");
                        var failed = AuthoringCheck.Print(AuthoringCheck.Run(SourceReader.ReadFolder(content)), Console.Out, Console.Error);
                        var tiles = TileDistinctness.Run(Console.Out, Console.Error, Path.Combine(Path.GetTempPath(), "murvellon-tile-check"));
                        var voice = CheckVoice(content, assets);
                        return Math.Max(Math.Max(failed.Count == 0 ? upToDate : 1, tiles), voice);
                    case "voice":
                        var spoken = VoiceBuilder.Build(SourceReader.ReadFolder(content), assets, all, Console.Out);
                        Console.WriteLine($"{spoken} clips spoken.");
                        return CheckVoice(content, assets);
                    case "art":
                        var media = MediaBuilder.Build();
                        Report(media.WriteTo(assets), assets);
                        if (options.TryGetValue("--sheet", out var sheet))
                        {
                            File.WriteAllBytes(sheet, MediaBuilder.ContactSheetOf(media));
                            Console.WriteLine($"Contact sheet: {sheet}");
                        }

                        return 0;
                    case "preview":
                        var file = options.GetValueOrDefault("--sheet") ?? "preview.png";
                        File.WriteAllBytes(file, PreviewSheet.Render(SourceReader.ReadFolder(content)));
                        Console.WriteLine($"Preview: {file}");
                        return 0;
                    case "check-art":
                        return Check(MediaBuilder.Build(), assets, "dotnet run --project tools/ContentBuilder -- art");
                    default:
                        Console.Error.WriteLine("usage: ContentBuilder build|check|voice [--all]|preview [--sheet FILE]|art [--sheet FILE]|check-art [--content DIR] [--assets DIR]");
                        return 2;
                }
            }
            catch (ContentException e)
            {
                Console.Error.WriteLine($"error: {e.Message}");
                return 1;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Nothing is written before the whole set is built, so a failure leaves assets/ as it was.
                Console.Error.WriteLine($"error: {e.GetType().Name}: {e.Message}");
                return 1;
            }
        }

        /// <summary>Reads and builds the curriculum of a content folder, in memory.</summary>
        public static AssetSet BuildCurriculum(string contentFolder) => CurriculumBuilder.Build(SourceReader.ReadFolder(contentFolder));

        private static int Check(AssetSet built, string assets, string fix)
        {
            var differences = built.Differences(assets, ExerciseComparison.SameExercise);
            if (differences.Count == 0)
            {
                Console.WriteLine($"assets/ is up to date ({built.Files.Count} files).");
                return 0;
            }

            foreach (var difference in differences)
            {
                Console.Error.WriteLine(difference);
            }

            Console.Error.WriteLine($"assets/ is out of date; run: {fix}");
            return 1;
        }

        private static int CheckVoice(string content, string assets)
        {
            var faults = VoiceBuilder.Check(SourceReader.ReadFolder(content), assets);
            foreach (var fault in faults)
            {
                Console.Error.WriteLine(fault);
            }

            if (faults.Count == 0)
            {
                Console.WriteLine("The read-aloud clips are up to date.");
                return 0;
            }

            Console.Error.WriteLine("The read-aloud clips are out of date; run: dotnet run --project tools/ContentBuilder -- voice");
            return 1;
        }

        private static void Report(int changes, string assets) =>
            Console.WriteLine(changes == 0 ? $"{assets} was already up to date." : $"{changes} files written or removed in {assets}.");

        private static Dictionary<string, string> Options(string[] args)
        {
            var options = new Dictionary<string, string>(StringComparer.Ordinal);
            for (var i = 0; i < args.Length; i++)
            {
                if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Length)
                {
                    throw new ArgumentException($"unexpected argument \"{args[i]}\"");
                }

                options[args[i]] = args[++i];
            }

            return options;
        }

        /// <summary>The nearest folder, from the current one upwards, that holds the solution file.</summary>
        public static string FindRepository()
        {
            for (var folder = new DirectoryInfo(Directory.GetCurrentDirectory()); folder != null; folder = folder.Parent)
            {
                if (File.Exists(Path.Combine(folder.FullName, "Murvellon.slnx")))
                {
                    return folder.FullName;
                }
            }

            return Directory.GetCurrentDirectory();
        }
    }
}

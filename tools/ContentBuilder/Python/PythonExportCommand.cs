using Murvellon.Tools.PythonExport;

namespace Murvellon.ContentBuilder.Python
{
    /// <summary>
    /// The command "python OUT_DIR [--lang en|pl] [--assets DIR]": writes the reference program of every exercise of
    /// the lesson list as OUT_DIR/lesson folder/exercise file name.py (an exercise with more starting pictures also
    /// gets name_picture2.py and so on), each with a copy of the module murvellon_rabbit.py beside it, and the module
    /// in OUT_DIR itself. The names and comments are English unless --lang pl.
    /// </summary>
    public static class PythonExportCommand
    {
        /// <summary>Runs the command with the arguments after "python"; 0 when every program was written, 2 for a usage error.</summary>
        /// <exception cref="Exception">The lesson list, an exercise or a file cannot be read or written (Main reports it).</exception>
        public static int Run(IReadOnlyList<string> arguments, TextWriter output, TextWriter errors)
        {
            ArgumentNullException.ThrowIfNull(arguments);
            ArgumentNullException.ThrowIfNull(output);
            ArgumentNullException.ThrowIfNull(errors);
            string? outDir = null, language = "en", assets = null;
            for (var i = 0; i < arguments.Count; i++)
            {
                switch (arguments[i])
                {
                    case "--lang" when i + 1 < arguments.Count:
                        language = arguments[++i];
                        break;
                    case "--assets" when i + 1 < arguments.Count:
                        assets = arguments[++i];
                        break;
                    case var folder when outDir == null && !folder.StartsWith("--", StringComparison.Ordinal):
                        outDir = folder;
                        break;
                    default:
                        outDir = null;
                        i = arguments.Count;
                        break;
                }
            }

            if (outDir == null || language is not ("en" or "pl"))
            {
                errors.WriteLine("usage: ContentBuilder python OUT_DIR [--lang en|pl] [--assets DIR]");
                return 2;
            }

            assets ??= Path.Combine(Program.FindRepository(), "assets");
            var module = File.ReadAllText(Path.Combine(assets, "Python", PythonExporter.ModuleFileName));
            var words = PythonExportWords.Of(language);
            var entries = PythonExportSet.OfAssets(assets);
            Directory.CreateDirectory(outDir);
            File.WriteAllText(Path.Combine(outDir, PythonExporter.ModuleFileName), module);
            foreach (var lesson in entries.Select(entry => entry.Lesson).Distinct(StringComparer.Ordinal))
            {
                // The lesson and exercise names are plain names (PythonExportSet checks them), so the files stay inside OUT_DIR.
                Directory.CreateDirectory(Path.Combine(outDir, lesson));
                File.WriteAllText(Path.Combine(outDir, lesson, PythonExporter.ModuleFileName), module);
            }

            foreach (var entry in entries)
            {
                File.WriteAllText(Path.Combine(outDir, entry.Lesson, entry.FileName), entry.Write(words));
            }

            output.WriteLine($"{entries.Count} programs and the module {PythonExporter.ModuleFileName} written to {outDir}.");
            return 0;
        }
    }
}

/*
 * Checks that the text copied from the Python panel is a program that runs and draws the same
 * picture as the block program. The test builds a small exercise, writes it as XML into its work
 * folder and starts the game on that file inside a virtual X display. It then drives the panel
 * through the UI map, while RunTheCopiedProgram reads the clipboard with one python3 process and
 * runs the pasted text with another. The clipboard has to be read before the game stops, because
 * an X selection is served by the program that owns it.
 */
using System.Globalization;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.DataModels.Code.Procedures;
using Murvellon.DataModels.Questions;
using Murvellon.Scripts.Tools;
using Murvellon.Testing.Play;
using Xunit.Abstractions;
using static Murvellon.DataModels.Code.ProgramTrees;

namespace Murvellon.EndToEnd
{
    /// <summary>
    /// The Python panel in the real window, in both languages: the Python button opens the child's program as real
    /// Python, the copy button copies it (its note says so) and the close button closes the panel. Screenshots of the
    /// open panel are kept.
    /// </summary>
    public sealed class PythonPanelInTheRealWindowTests(ITestOutputHelper output)
    {
        private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

        /// <summary>
        /// xUnit builds a new instance for each data row, so each row gets its own folder; six
        /// characters of a GUID keep rows begun in the same second apart.
        /// </summary>
        private readonly string workFolder = Directory.CreateDirectory(Path.Combine(
            AppContext.BaseDirectory,
            "EndToEnd",
            "python-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..6])).FullName;

        [Theory]
        [InlineData("pl", "1600x900", "Skopiowano")]
        [InlineData("en", "720x1280", "Copied")]
        public void The_python_button_shows_the_program_as_real_python_which_the_copy_button_copies(string language, string size, string copied)
        {
            // The loop counts i from 1 to 4 and draws in column i: 1 and 2 are below 3 and get
            // coinGold, 3 and 4 get water. Up then leaves column 4 for the row above, where flag2
            // is drawn, which gives the two rows RunTheCopiedProgram expects.
            var program = Root(
                StepLoop(4, "i", Assign(AssigmentInstructionType.ClassicAssigmentNumber, Op(ProceduresTypes.TurtleX), NumVar("i")),
                    If(IfThenInstructionType.Less, [NumVar("i"), Num(3)], [Draw("coinGold")], Draw("water"))),
                Up(),
                Draw("flag2"));
            program.PutIsTemplateElement(false);
            // The image bytes have to match the size: 4 x 2 makes 8 pixels of four bytes, so 32
            // bytes before the Base64 encoding.
            var question = new Question
            {
                UniqueGuid = "python-" + language,
                QuestionType = QuestionType.FreeCodeType,
                ImageWidth = 4,
                ImageHeight = 2,
                ImageInBase64 = Convert.ToBase64String(Enumerable.Range(0, 8).SelectMany(_ => new byte[] { 0, 0, 0, 255 }).ToArray()),
                Code = program.GetInternalCode(string.Empty),
            };
            var path = Path.Combine(workFolder, question.UniqueGuid + ".xml");
            File.WriteAllText(path, Serializer.ObjectToXml(question));

            using var display = XvfbDisplay.Start();
            var xdo = new XdoTool(display.Name);
            using var game = GameProcess.Start(display.Name, workFolder, "--lang", language, "--data-dir", Path.Combine(workFolder, "data-" + language), "--window", size, "--exercise", path);
            var window = Wait.For(() => xdo.FindWindow("Murvellon"), Patience, "the game's window");
            var screen = new WindowScreen(game, xdo, window);
            var child = new Child(screen);
            child.WaitForTheExercise();

            child.TapButton("PythonButton", map => map.Entries.Any(e => e.Kind == "Button" && e.Name == "CopyButton"), "the Python panel");
            Shot(screen, display, window, $"python-{language}-{size}.png");
            child.TapButton("CopyButton", map => map.Entries.Any(e => e.Name == "CopyButton" && e.Text?.Contains(copied, StringComparison.Ordinal) == true), "the note that the program was copied");
            Shot(screen, display, window, $"python-copied-{language}-{size}.png");
            RunTheCopiedProgram(display.Name, language);
            child.TapButton("CloseButton", map => !map.Entries.Any(e => e.Name == "CopyButton"), "the Python panel closed");
            game.Stop();
        }

        /// <summary>
        /// Reads the clipboard of the display (through Python's tkinter, when it is installed) and runs what the game put
        /// there beside the shipped module: it draws the picture the program draws.
        /// </summary>
        private void RunTheCopiedProgram(string displayName, string language)
        {
            var module = Path.Combine(GameProcess.FindGameFolder(), "assets", "Python", "murvellon_rabbit.py");
            // Python searches the folder of the running script first, so the module must lie
            // beside the pasted program to be importable.
            File.Copy(module, Path.Combine(workFolder, "murvellon_rabbit.py"), overwrite: true);
            var reader = Path.Combine(workFolder, "paste.py");
            File.WriteAllText(reader, "import sys\ntry:\n    import tkinter\nexcept ImportError:\n    sys.exit(3)\nroot = tkinter.Tk()\nsys.stdout.write(root.clipboard_get())\n");
            var (exit, pasted) = Python(displayName, reader);
            // The reader script exits with 3 when tkinter cannot be imported, and the test then
            // goes on with the clipboard unchecked. Other non-zero codes, such as the -1 of a
            // timeout, fail at the assertion below.
            if (exit == 3)
            {
                output.WriteLine("tkinter is not installed (apt-get install python3-tk), so the clipboard was not read back.");
                return;
            }

            Assert.True(exit == 0, pasted);
            Assert.Contains(language == "pl" ? "królik.rysuj(coinGold)" : "rabbit.draw(coinGold)", pasted);
            var program = Path.Combine(workFolder, $"pasted-{language}.py");
            File.WriteAllText(program, pasted);
            var (ran, printed) = Python(displayName, program);
            Assert.True(ran == 0, printed);
            Assert.Equal("empty    empty    empty flag2\ncoinGold coinGold water water", printed.Replace("\r", string.Empty, StringComparison.Ordinal).Trim());
        }

        private static (int ExitCode, string Output) Python(string displayName, string file)
        {
            var start = new System.Diagnostics.ProcessStartInfo("python3") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // UTF-8 mode keeps Python's output independent of the machine's locale, which matters
            // for the ó in the Polish program.
            start.ArgumentList.Add("-X");
            start.ArgumentList.Add("utf8");
            start.ArgumentList.Add(file);
            start.Environment["DISPLAY"] = displayName;
            using var process = System.Diagnostics.Process.Start(start)!;
            // Both streams are read while the process runs; waiting for the exit first could hang
            // once a pipe's buffer is full.
            var printed = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(30_000))
            {
                process.Kill(entireProcessTree: true);
                return (-1, "python3 did not end within 30 s");
            }

            process.WaitForExit();
            // Errors are appended to the output so that a failed assertion shows the traceback.
            // The exact comparison of the picture therefore also fails when something is written
            // to stderr.
            return (process.ExitCode, printed.Result + errors.Result);
        }

        private void Shot(WindowScreen screen, XvfbDisplay display, string window, string name)
        {
            screen.WaitUntil(map => map.Settled, "the screen standing still");
            output.WriteLine("Screenshot: " + Screenshot.Take(display.Name, window, Path.Combine(workFolder, name)).Path);
        }
    }
}

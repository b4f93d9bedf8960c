/*
 * Covers what the program says about itself and about native libraries it cannot load. The version
 * is checked as text and again by running the built program in a process of its own.
 * MissingLibrary is given exceptions wrapped in several ways, and its message is checked for both
 * the fatal and the non-fatal case.
 */
using System.Diagnostics;
using Murvellon.Platform;

namespace Murvellon.Desktop.Tests
{
    public sealed class VersionAndLibraryTests
    {
        [Theory]
        [InlineData(new[] { "--version" }, true)]
        [InlineData(new[] { "--version", "--lang", "pl" }, false)]
        [InlineData(new[] { "--lang", "pl" }, false)]
        [InlineData(new string[0], false)]
        public void Only_the_version_option_alone_asks_for_the_version(string[] args, bool asks) =>
            Assert.Equal(asks, CommandLine.AsksForVersion(args));

        [Fact]
        public void The_version_is_the_builds_one_version_without_a_source_revision()
        {
            // Three numbers and nothing after them: a suffix such as "+abc123" would fail the
            // pattern.
            Assert.Matches(@"^\d+\.\d+\.\d+$", GameVersion.Text);
            Assert.Equal(typeof(Program).Assembly.GetName().Version!.ToString(3), GameVersion.Text);
            Assert.Equal("Murvellon " + GameVersion.Text, GameVersion.Line);
        }

        [Fact]
        public void The_program_prints_its_version_and_ends()
        {
            var program = Path.Combine(AppContext.BaseDirectory, "Murvellon.dll");
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add(program);
            start.ArgumentList.Add("--version");
            using var process = Process.Start(start)!;
            // The output is read to its end before the wait, since a child process blocks once a
            // redirected pipe is full. The 60 seconds therefore start when the output has closed.
            var output = process.StandardOutput.ReadToEnd();
            Assert.True(process.WaitForExit(60_000));
            Assert.Equal(0, process.ExitCode);
            Assert.Equal(GameVersion.Line, output.Trim());
        }

        /// <summary>
        /// The name is the text between the quotes, found through inner exceptions at several
        /// depths; without quotes the message's first line is taken. The exception's type decides,
        /// so an InvalidOperationException with the very same wording gives null.
        /// </summary>
        public static TheoryData<Exception, string?> Errors => new()
        {
            { new DllNotFoundException("Unable to load shared library 'raylib' or one of its dependencies."), "raylib" },
            {
                new TypeInitializationException(
                    "Microsoft.Data.Sqlite.SqliteConnection",
                    new System.Reflection.TargetInvocationException(new DllNotFoundException("Unable to load DLL 'e_sqlite3' or one of its dependencies"))),
                "e_sqlite3"
            },
            { new AggregateException(new BadImageFormatException("An attempt was made to load 'raylib.dll' with an incorrect format.")), "raylib.dll" },
            { new DllNotFoundException("no quotes here\nsecond line"), "no quotes here" },
            { new InvalidOperationException("Unable to load shared library 'raylib'"), null },
            { new FileNotFoundException("missing.xml"), null },
        };

        [Theory]
        [MemberData(nameof(Errors))]
        public void A_missing_native_library_is_told_by_name_inside_any_wrapping(Exception error, string? library) =>
            Assert.Equal(library, MissingLibrary.Find(error));

        [Fact]
        public void The_message_says_what_is_missing_and_whether_the_game_can_go_on()
        {
            Assert.StartsWith("Murvellon cannot start: the library \"raylib\"", MissingLibrary.Message("raylib", fatal: true), StringComparison.Ordinal);
            Assert.StartsWith("Murvellon cannot save the child's progress: the library \"e_sqlite3\"", MissingLibrary.Message("e_sqlite3", fatal: false), StringComparison.Ordinal);
        }
    }
}

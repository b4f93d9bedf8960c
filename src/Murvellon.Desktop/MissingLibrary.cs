using System.Diagnostics;
using System.Runtime.InteropServices;
using Murvellon.Platform;

namespace Murvellon.Desktop
{
    /// <summary>
    /// A native library the game needs (Raylib for the window, SQLite for the store) that is missing or cannot be
    /// loaded: told in the log a parent can find and, on Windows and macOS, where nobody reads standard error, in a
    /// message box.
    /// </summary>
    internal static partial class MissingLibrary
    {
        /// <summary>The code the game ends with when a native library is missing.</summary>
        public const int ExitCode = 3;

        /// <summary>
        /// The native library named by <paramref name="error"/> or an exception inside it (a failed type initialiser
        /// wraps the loader's error), or null when the error is not about loading a native library.
        /// </summary>
        public static string? Find(Exception error)
        {
            for (var inner = error; inner != null; inner = inner.InnerException)
            {
                if (inner is AggregateException aggregate && aggregate.InnerExceptions.Count > 0)
                {
                    inner = aggregate.InnerExceptions[0];
                }

                if (inner is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
                {
                    return NameIn(inner.Message);
                }
            }

            return null;
        }

        /// <summary>The SQLite library's name as the store's provider loads it.</summary>
        public const string Sqlite = "e_sqlite3";

        /// <summary>The message a parent reads: what is missing, what it means and what to do.</summary>
        public static string Message(string library, bool fatal) =>
            (fatal ? "Murvellon cannot start" : "Murvellon cannot save the child's progress") +
            $": the library \"{library}\" that came with it is missing or cannot be loaded. Please install the game again.";

        /// <summary>
        /// Checks that SQLite loads as the store loads it. The store itself goes on without a file when it cannot open
        /// one (the game stays playable, its banner says progress is not kept); this says why, and which file is missing.
        /// </summary>
        public static void CheckSqlite()
        {
            try
            {
                if (!NativeLibrary.TryLoad(Sqlite, typeof(SQLitePCL.raw).Assembly, null, out _))
                {
                    Report(Sqlite, null, fatal: false);
                }
            }
            catch (Exception error) when (error is not OutOfMemoryException)
            {
                Report(Sqlite, error, fatal: false);
            }
        }

        /// <summary>Writes the problem to the log and, on Windows and macOS, shows it in a message box.</summary>
        public static void Report(string library, Exception? error, bool fatal = true)
        {
            var text = Message(library, fatal);
            Device.Log.Error(text, error);
            try
            {
                if (OperatingSystem.IsWindows())
                {
                    _ = MessageBox(IntPtr.Zero, text + $"\n\nLog: {LogFile()}", "Murvellon", MessageBoxIconError);
                }
                else if (OperatingSystem.IsMacOS())
                {
                    var alert = new ProcessStartInfo("/usr/bin/osascript") { UseShellExecute = false };
                    alert.ArgumentList.Add("-e");
                    alert.ArgumentList.Add($"display alert \"Murvellon\" message \"{text.Replace("\"", "'", StringComparison.Ordinal)}\" as critical");
                    Process.Start(alert)?.WaitForExit();
                }
            }
            catch (Exception boxError) when (boxError is not OutOfMemoryException)
            {
                Device.Log.Warning($"The message about the missing library could not be shown: {boxError.Message}");
            }
        }

        /// <summary>The library's file name as the loader's message quotes it ("Unable to load shared library 'x'"),
        /// else the whole first line.</summary>
        private static string NameIn(string message)
        {
            var start = message.IndexOf('\'', StringComparison.Ordinal);
            var end = start < 0 ? -1 : message.IndexOf('\'', start + 1);
            return end > start + 1 ? message[(start + 1)..end] : message.Split('\n')[0];
        }

        private static string LogFile() => Path.Combine(Device.DataFolder, DeviceSetup.LogFileName);

        private const uint MessageBoxIconError = 0x10;

        [LibraryImport("user32.dll", EntryPoint = "MessageBoxW", StringMarshalling = StringMarshalling.Utf16)]
        private static partial int MessageBox(IntPtr owner, string text, string caption, uint type);
    }
}

using System.Runtime.InteropServices;

namespace Murvellon.Desktop
{
    /// <summary>
    /// On Windows the game is a windowed program, which gets no console of its own; what it prints for a command such
    /// as "--version" reaches the console it was started from only once it attaches to it.
    /// </summary>
    internal static partial class WindowsConsole
    {
        private const int ParentProcess = -1;

        /// <summary>Attaches to the starting program's console, when there is one (on Windows only).</summary>
        public static void AttachToParent()
        {
            if (OperatingSystem.IsWindows())
            {
                _ = AttachConsole(ParentProcess);
            }
        }

        [LibraryImport("kernel32.dll")]
        [return: MarshalAs(UnmanagedType.Bool)]
        private static partial bool AttachConsole(int processId);
    }
}

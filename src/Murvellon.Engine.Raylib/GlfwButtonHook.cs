using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Murvellon.Engine.Backends.Raylib
{
    /// <summary>
    /// Hears every mouse-button event of Raylib's window as the window library (GLFW, built into Raylib's native library)
    /// delivers it, by putting a callback of ours in front of Raylib's own: ours notes the left button's press or
    /// release with the pointer's place in a <see cref="PointerButtonQueue"/>, then hands the event on unchanged. A
    /// touch screen's taps reach the window as the same button events.
    /// <para>
    /// Raylib does not export the window library's functions, but its Linux library keeps their symbols: the two needed
    /// are found in the library file's own symbol table and called at their place in the loaded library (the distance
    /// from a function Raylib does export). Where that cannot be done (another system, a stripped library) the hook is
    /// not installed, the reason is logged once, and Raylib's per-poll state is used as before.
    /// </para>
    /// </summary>
    internal static unsafe class GlfwButtonHook
    {
        private const string Anchor = "InitWindow";
        private const string SetCallback = "glfwSetMouseButtonCallback";
        private const string CurrentContext = "glfwGetCurrentContext";
        private const int LeftButton = 0;
        private const int Release = 0;
        private const int Press = 1;

        private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> raylibCallback;
        private static PointerButtonQueue? target;

        /// <summary>
        /// Puts the hook in front of Raylib's callback of the window just opened, feeding <paramref name="queue"/>; false,
        /// with <paramref name="reason"/>, when it cannot be done here.
        /// </summary>
        public static bool Install(PointerButtonQueue queue, out string reason)
        {
            try
            {
                if (!OperatingSystem.IsLinux())
                {
                    reason = "the window library's functions are not reachable on this system";
                    return false;
                }

                if (!TryFindFunctions(out var setCallback, out var currentContext, out reason))
                {
                    return false;
                }

                var window = ((delegate* unmanaged[Cdecl]<IntPtr>)currentContext)();
                if (window == IntPtr.Zero)
                {
                    reason = "the window library names no current window";
                    return false;
                }

                target = queue;
                var ours = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnMouseButton;
                var previous = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)setCallback)(window, ours);
                raylibCallback = previous == ours ? raylibCallback : (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)previous;
                reason = string.Empty;
                return true;
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or InvalidDataException
                or DllNotFoundException or EntryPointNotFoundException or ArgumentException)
            {
                reason = $"the window library could not be reached ({exception.Message})";
                return false;
            }
        }

        /// <summary>Stops feeding the queue (the window is closing); events that still come are only handed on.</summary>
        public static void Uninstall() => target = null;

        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
        private static void OnMouseButton(IntPtr window, int button, int action, int mods)
        {
            // Raylib's callback first: the pointer's place below is the one Raylib holds at this event.
            if (raylibCallback != null)
            {
                raylibCallback(window, button, action, mods);
            }

            if (button == LeftButton && action is Press or Release && target is { } queue)
            {
                queue.Add(action == Press, RL.GetMousePosition());
            }
        }

        /// <summary>
        /// The addresses of the two window-library functions in the loaded Raylib library, from the symbol table of the
        /// file the process loaded it from and the place of an exported function.
        /// </summary>
        private static bool TryFindFunctions(out IntPtr setCallback, out IntPtr currentContext, out string reason)
        {
            (setCallback, currentContext) = (IntPtr.Zero, IntPtr.Zero);
            var library = NativeLibrary.Load("raylib", typeof(RL).Assembly, null);
            var anchor = NativeLibrary.GetExport(library, Anchor);
            var path = MappedFile(anchor);
            if (path == null)
            {
                reason = "the file of Raylib's library was not found among the process's mappings";
                return false;
            }

            var symbols = ElfFunctions.Read(path, [Anchor, SetCallback, CurrentContext]);
            foreach (var name in new[] { Anchor, SetCallback, CurrentContext })
            {
                if (!symbols.ContainsKey(name))
                {
                    reason = $"{path} does not name the function {name}";
                    return false;
                }
            }

            var bias = anchor - (nint)symbols[Anchor];
            setCallback = bias + (nint)symbols[SetCallback];
            currentContext = bias + (nint)symbols[CurrentContext];
            reason = string.Empty;
            return true;
        }

        /// <summary>The file mapped at <paramref name="address"/> in this process (Linux's /proc/self/maps), or null.</summary>
        private static string? MappedFile(IntPtr address)
        {
            var at = (ulong)address;
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                // "start-end perms offset dev inode path"
                var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                if (fields.Length < 6 || fields[5].Length == 0 || fields[5][0] != '/')
                {
                    continue;
                }

                var range = fields[0].Split('-');
                if (range.Length == 2
                    && ulong.TryParse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start)
                    && ulong.TryParse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end)
                    && at >= start && at < end)
                {
                    return fields[5].Trim();
                }
            }

            return null;
        }
    }

    /// <summary>Reads the values of named function symbols from the symbol table of a 64-bit little-endian ELF file.</summary>
    internal static class ElfFunctions
    {
        private const int SymbolTable = 2;
        private const int Function = 2;

        /// <summary>The link-time addresses of those of <paramref name="names"/> that the file's symbol table holds as functions.</summary>
        /// <exception cref="InvalidDataException">The file is not a 64-bit little-endian ELF file.</exception>
        public static Dictionary<string, ulong> Read(string path, IReadOnlyCollection<string> names)
        {
            var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
            using var file = File.OpenHandle(path);
            var header = ReadAt(file, 0, 64);
            if (header[0] != 0x7F || header[1] != (byte)'E' || header[2] != (byte)'L' || header[3] != (byte)'F' || header[4] != 2 || header[5] != 1)
            {
                throw new InvalidDataException($"{path} is not a 64-bit little-endian ELF file.");
            }

            var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(0x28));
            var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3A));
            var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3C));
            if (sectionSize < 64 || sectionCount == 0)
            {
                throw new InvalidDataException($"{path} has no section table.");
            }

            var sections = ReadAt(file, sectionsAt, sectionSize * sectionCount);
            for (var i = 0; i < sectionCount; i++)
            {
                var section = sections.AsSpan(i * sectionSize, sectionSize);
                if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTable)
                {
                    continue;
                }

                var symbols = ReadAt(file, (long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]), checked((int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..])));
                var entrySize = (int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x38..]);
                var stringsIndex = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
                if (entrySize < 24 || stringsIndex >= sectionCount)
                {
                    throw new InvalidDataException($"{path} has a damaged symbol table.");
                }

                var stringsSection = sections.AsSpan(stringsIndex * sectionSize, sectionSize);
                var strings = ReadAt(file, (long)BinaryPrimitives.ReadUInt64LittleEndian(stringsSection[0x18..]), checked((int)BinaryPrimitives.ReadUInt64LittleEndian(stringsSection[0x20..])));
                for (var at = 0; at + entrySize <= symbols.Length; at += entrySize)
                {
                    var symbol = symbols.AsSpan(at, entrySize);
                    var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                    var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                    if ((symbol[4] & 0xF) != Function || value == 0 || nameAt >= strings.Length)
                    {
                        continue;
                    }

                    var length = strings.AsSpan(nameAt).IndexOf((byte)0);
                    var name = System.Text.Encoding.ASCII.GetString(strings, nameAt, length < 0 ? strings.Length - nameAt : length);
                    if (names.Contains(name))
                    {
                        found[name] = value;
                    }
                }
            }

            return found;
        }

        private static byte[] ReadAt(Microsoft.Win32.SafeHandles.SafeFileHandle file, long offset, int count)
        {
            var buffer = new byte[count];
            for (var read = 0; read < count;)
            {
                var got = RandomAccess.Read(file, buffer.AsSpan(read), offset + read);
                if (got <= 0)
                {
                    throw new InvalidDataException("The file ends inside a table it names.");
                }

                read += got;
            }

            return buffer;
        }
    }
}

using System.Diagnostics;

namespace Murvellon.Platform.Tests
{
    /// <summary>
    /// A small file system of its own (tmpfs) and read-only mounts, for store faults that permissions alone cannot
    /// make when the tests run as root. Null from <see cref="TryStart"/> where mounting is not allowed; the tests then
    /// simulate the fault instead.
    /// </summary>
    internal sealed class FaultMount : IDisposable
    {
        private readonly List<string> mounted = [];

        private FaultMount(string path) => Path = path;

        /// <summary>The mounted folder.</summary>
        public string Path { get; }

        public static FaultMount? TryStart(string folder, int kilobytes)
        {
            if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
            {
                return null;
            }

            Directory.CreateDirectory(folder);
            var mount = new FaultMount(folder);
            if (!mount.Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", folder))
            {
                return null;
            }

            mount.mounted.Add(folder);
            return mount;
        }

        /// <summary>Makes the whole file system read-only.</summary>
        public void MakeReadOnly() => Require(Run("mount", "-o", "remount,ro", Path));

        /// <summary>Makes one file read-only while its folder stays writable (a read-only bind mount of the file).</summary>
        public void MakeFileReadOnly(string file)
        {
            Require(Run("mount", "--bind", file, file));
            mounted.Insert(0, file);
            Require(Run("mount", "-o", "remount,ro,bind", file));
        }

        /// <summary>Fills the file system to the last byte with a file that <see cref="Free"/> removes.</summary>
        public void Fill()
        {
            var filler = System.IO.Path.Combine(Path, "filler");
            // Unbuffered, so that closing the full file has nothing left to write.
            using var stream = new FileStream(filler, FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 0);
            var block = new byte[4096];
            try
            {
                while (true)
                {
                    stream.Write(block);
                }
            }
            catch (IOException)
            {
                // Full.
            }

            // Single bytes fill the last partial block.
            try
            {
                while (true)
                {
                    stream.WriteByte(0);
                }
            }
            catch (IOException)
            {
            }
        }

        public void Free() => File.Delete(System.IO.Path.Combine(Path, "filler"));

        public void Dispose()
        {
            foreach (var path in mounted)
            {
                Run("umount", "-l", path);
            }
        }

        private static void Require(bool done)
        {
            if (!done)
            {
                throw new InvalidOperationException("A mount the test needs failed.");
            }
        }

        private bool Run(string program, params string[] arguments)
        {
            try
            {
                var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
                foreach (var argument in arguments)
                {
                    start.ArgumentList.Add(argument);
                }

                using var process = Process.Start(start)!;
                process.WaitForExit(10000);
                return process.ExitCode == 0;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                return false;
            }
        }
    }
}

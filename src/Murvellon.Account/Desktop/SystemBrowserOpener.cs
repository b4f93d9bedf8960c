using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Murvellon.Platform;

namespace Murvellon.Account.Desktop
{
    /// <summary>
    /// Opens the provider's authorize address in the user's browser through the system's own opener ("xdg-open" on
    /// Linux, "open" on macOS, shell-execute on Windows), always as one argument and never through a command
    /// interpreter. It is the sign-in's own path to the browser: the address comes from the provider's discovery
    /// document for the configured provider (checked by <see cref="LoopbackBrowser"/>), so a provider at
    /// http://127.0.0.1 for tests opens too, where the game's general web opener refuses this computer's addresses.
    /// An address that is not https (plain http only on this computer), carries user information or control
    /// characters, or is very long is refused, and the reason logged.
    /// </summary>
    public sealed class SystemBrowserOpener : IAuthorizationOpener
    {
        /// <summary>Longer addresses are refused: an authorize address is well under this.</summary>
        public const int MaxLength = 8192;

        private readonly Func<ProcessStartInfo, bool> start;

        /// <summary>Starts the system's opener.</summary>
        public SystemBrowserOpener()
            : this(StartProcess)
        {
        }

        /// <summary>Starts processes through <paramref name="start"/> (false when it could not), for tests.</summary>
        public SystemBrowserOpener(Func<ProcessStartInfo, bool> start)
        {
            this.start = start;
        }

        /// <inheritdoc/>
        public bool Open(Uri authorizeAddress)
        {
            var address = authorizeAddress.AbsoluteUri;
            if (!IsOpenable(authorizeAddress, address))
            {
                Device.Log.Warning($"The sign-in's authorize address at {authorizeAddress.GetLeftPart(UriPartial.Authority)} was not opened: it is not an https address (plain http only on this computer), or it is malformed or too long.");
                return false;
            }

            var startInfo = StartInfo(address);
            if (start(startInfo))
            {
                return true;
            }

            Device.Log.Error($"The browser for the sign-in could not be started ('{startInfo.FileName}').");
            return false;
        }

        /// <summary>The process that opens <paramref name="address"/> on this system, with the address as its one argument.</summary>
        public static ProcessStartInfo StartInfo(string address)
        {
            if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
            {
                return new ProcessStartInfo { FileName = address, UseShellExecute = true };
            }

            var startInfo = new ProcessStartInfo
            {
                FileName = RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "open" : "xdg-open",
                UseShellExecute = false,
            };
            startInfo.ArgumentList.Add(address);
            return startInfo;
        }

        private static bool IsOpenable(Uri uri, string address) =>
            address.Length <= MaxLength
            && AccountSettings.SecureAddress(address) != null
            && uri.Host.Length > 0
            && !address.Any(c => char.IsControl(c) || char.IsWhiteSpace(c) || c is '"' or '\'' or '`' or '<' or '>' or '\\');

        private static bool StartProcess(ProcessStartInfo startInfo)
        {
            try
            {
                Process.Start(startInfo)?.Dispose();
                return true;
            }
            catch (Exception exception) when (exception is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
            {
                Device.Log.Warning($"The browser opener could not be started: {exception.Message}");
                return false;
            }
        }
    }
}

using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Murvellon.Platform;

namespace Murvellon.Engine.Platform
{
    /// <summary>The systems whose web opener differs.</summary>
    public enum HostSystem
    {
        Linux,
        MacOS,
        Windows,
    }

    /// <summary>Starts a process; the seam that lets tests see what would be started.</summary>
    public interface IProcessLauncher
    {
        void Start(ProcessStartInfo startInfo);
    }

    /// <summary>
    /// Opens a web address in the user's browser through the system's own opener. Only an absolute http or
    /// https address with a host and without user information is handed on, and always as one argument of
    /// the opener, never through a shell: anything else is refused and the reason logged.
    /// </summary>
    public sealed class WebOpener
    {
        /// <summary>Longer addresses are refused; browsers and openers disagree beyond this.</summary>
        public const int MaxLength = 2048;

        // Characters that may not stand unescaped in an address; quotes and angle brackets above all,
        // because a hand-off that went wrong would let them end an argument.
        private const string ForbiddenCharacters = "\"'`<>\\^{}|";

        private readonly IProcessLauncher launcher;
        private readonly HostSystem system;

        public WebOpener()
            : this(new SystemProcessLauncher(), CurrentSystem())
        {
        }

        public WebOpener(IProcessLauncher launcher, HostSystem system)
        {
            this.launcher = launcher;
            this.system = system;
        }

        /// <summary>Opens the address; false (with the reason logged) when it was refused or the opener failed to start.</summary>
        public bool Open(string? address)
        {
            if (!TryValidate(address, out var uri, out var reason))
            {
                Device.Log.Warning($"Web address {Quote(address)} not opened: {reason}.");
                return false;
            }

            var startInfo = CreateStartInfo(uri, system);
            try
            {
                launcher.Start(startInfo);
                return true;
            }
            catch (Exception exception) when (exception is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
            {
                Device.Log.Error($"Web address {Quote(address)} not opened: '{startInfo.FileName}' could not be started.", exception);
                return false;
            }
        }

        /// <summary>Checks an address against the rules above; on success <paramref name="uri"/> is its parsed form.</summary>
        public static bool TryValidate(string? address, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Uri? uri, out string reason)
        {
            uri = null;
            if (string.IsNullOrEmpty(address))
            {
                reason = "no address was given";
                return false;
            }

            if (address.Length > MaxLength)
            {
                reason = $"it is longer than {MaxLength} characters";
                return false;
            }

            foreach (var character in address)
            {
                if (char.IsWhiteSpace(character) || char.IsControl(character))
                {
                    reason = "it contains a space, a line break or another control character";
                    return false;
                }

                if (ForbiddenCharacters.Contains(character))
                {
                    reason = $"it contains the character {character}";
                    return false;
                }
            }

            // Without a scheme of its own, the parser would take "/page" for a file path.
            if (!HasScheme(address) || !Uri.TryCreate(address, UriKind.Absolute, out var parsed))
            {
                reason = "it is not an absolute address";
                return false;
            }

            if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            {
                reason = $"only http and https addresses are opened, not {parsed.Scheme}";
                return false;
            }

            if (HasUserInformation(address) || parsed.UserInfo.Length > 0)
            {
                reason = "it carries user information (name@ before the host)";
                return false;
            }

            if (parsed.Host.Length == 0)
            {
                reason = "it has no host";
                return false;
            }

            uri = parsed;
            reason = string.Empty;
            return true;
        }

        /// <summary>The process that opens <paramref name="uri"/> on <paramref name="system"/>, with the address as its one argument.</summary>
        public static ProcessStartInfo CreateStartInfo(Uri uri, HostSystem system)
        {
            var address = uri.AbsoluteUri;
            if (system == HostSystem.Windows)
            {
                // Shell-execute of the address itself: it goes to the registered browser as one string,
                // without a command interpreter in between.
                return new ProcessStartInfo { FileName = address, UseShellExecute = true };
            }

            var startInfo = new ProcessStartInfo
            {
                FileName = system == HostSystem.MacOS ? "open" : "xdg-open",
                UseShellExecute = false,
            };
            startInfo.ArgumentList.Add(address);
            return startInfo;
        }

        public static HostSystem CurrentSystem()
        {
            if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
            {
                return HostSystem.Windows;
            }

            return RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? HostSystem.MacOS : HostSystem.Linux;
        }

        private static bool HasScheme(string address)
        {
            var colon = address.IndexOf(':');
            return colon > 0 && char.IsAsciiLetter(address[0]) && address[..colon].All(c => char.IsAsciiLetterOrDigit(c) || c is '+' or '-' or '.');
        }

        // The authority runs from after "//" to the first of / ? #; an @ in it separates user information,
        // also an empty one ("http://@host") that the parsed form would not show.
        private static bool HasUserInformation(string address)
        {
            var start = address.IndexOf("//", StringComparison.Ordinal);
            if (start < 0)
            {
                return false;
            }

            start += 2;
            var end = address.IndexOfAny(['/', '?', '#'], start);
            var authority = end < 0 ? address[start..] : address[start..end];
            return authority.Contains('@');
        }

        // Shows a refused address in the log on one line, whatever it holds.
        private static string Quote(string? address)
        {
            if (address == null)
            {
                return "(none)";
            }

            var text = new StringBuilder("\"");
            foreach (var character in address.Length > 200 ? address[..200] + "..." : address)
            {
                text.Append(char.IsControl(character) ? $"\\u{(int)character:x4}" : character.ToString());
            }

            return text.Append('"').ToString();
        }

        private sealed class SystemProcessLauncher : IProcessLauncher
        {
            public void Start(ProcessStartInfo startInfo) => Process.Start(startInfo)?.Dispose();
        }
    }
}

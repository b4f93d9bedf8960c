using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Murvellon.Platform
{
    /// <summary>The systems whose web opener differs.</summary>
    public enum HostSystem
    {
        /// <summary>Any system but Windows and macOS: the address goes to "xdg-open".</summary>
        Linux,
        /// <summary>macOS: the address goes to "open".</summary>
        MacOS,
        /// <summary>Windows: the address is shell-executed, which hands it to the registered browser.</summary>
        Windows,
    }

    /// <summary>Starts a process; the seam that lets tests see what would be started.</summary>
    public interface IProcessLauncher
    {
        /// <summary>Starts the process described by <paramref name="startInfo"/> without waiting for it.</summary>
        /// <exception cref="Win32Exception">The program cannot be found or started.</exception>
        void Start(ProcessStartInfo startInfo);
    }

    /// <summary>
    /// Opens a web address in the user's browser through the system's own opener. Only an absolute http or
    /// https address with a host and without user information is handed on, and always as one argument of
    /// the opener, never through a shell: anything else is refused and the reason logged. A host that names this
    /// machine or its own network (a loopback, private or link-local address, "localhost" and the names under it, the
    /// names under "local") is refused as well: a page of the game's opens sites, never a service of the computer.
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

        /// <summary>An opener that starts real processes with the opener of the system the game runs on.</summary>
        public WebOpener()
            : this(new SystemProcessLauncher(), CurrentSystem())
        {
        }

        /// <summary>
        /// An opener that starts processes through <paramref name="launcher"/> with the opener of
        /// <paramref name="system"/>.
        /// </summary>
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

            if (parsed.HostNameType is UriHostNameType.IPv4 or UriHostNameType.IPv6
                && (!System.Net.IPAddress.TryParse(parsed.DnsSafeHost, out var ip) || !IsPublic(ip)))
            {
                reason = $"its host {parsed.Host} is a loopback, private, link-local or other non-public address";
                return false;
            }

            if (parsed.HostNameType == UriHostNameType.Dns && IsLocalName(parsed.IdnHost))
            {
                reason = $"its host {parsed.Host} names this computer or its own network";
                return false;
            }

            uri = parsed;
            reason = string.Empty;
            return true;
        }

        /// <summary>The process that opens <paramref name="uri"/> on <paramref name="system"/>, with the address as its one argument.</summary>
        /// <remarks>The host is handed on in its ASCII (punycode) form, so a look-alike Unicode host reaches the browser as what it is.</remarks>
        public static ProcessStartInfo CreateStartInfo(Uri uri, HostSystem system)
        {
            var address = AsciiAddress(uri);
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

        /// <summary>The system the game runs on: Windows, macOS, or Linux for every other.</summary>
        public static HostSystem CurrentSystem()
        {
            if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
            {
                return HostSystem.Windows;
            }

            return RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? HostSystem.MacOS : HostSystem.Linux;
        }

        /// <summary>The address with its host in ASCII (punycode) form; every other part as the parser escaped it.</summary>
        public static string AsciiAddress(Uri uri)
        {
            ArgumentNullException.ThrowIfNull(uri);
            var host = uri.HostNameType == UriHostNameType.IPv6 ? "[" + uri.DnsSafeHost.Trim('[', ']') + "]" : uri.IdnHost;
            var port = uri.IsDefaultPort ? string.Empty : ":" + uri.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return uri.Scheme + "://" + host + port + uri.PathAndQuery + uri.Fragment;
        }

        /// <summary>
        /// False for the addresses that name this machine or its own networks rather than a site: unspecified,
        /// loopback, private (RFC 1918, unique local), shared (100.64/10), link-local, multicast and broadcast, also
        /// when written as an IPv4 address inside IPv6.
        /// </summary>
        private static bool IsPublic(System.Net.IPAddress address)
        {
            if (address.IsIPv4MappedToIPv6)
            {
                address = address.MapToIPv4();
            }

            if (System.Net.IPAddress.IsLoopback(address))
            {
                return false;
            }

            if (address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork)
            {
                var b = address.GetAddressBytes();
                return !(b[0] is 0 or 10 or 127 or >= 224
                    || (b[0] == 100 && b[1] >= 64 && b[1] < 128)
                    || (b[0] == 169 && b[1] == 254)
                    || (b[0] == 172 && b[1] >= 16 && b[1] < 32)
                    || (b[0] == 192 && b[1] == 168));
            }

            var bytes = address.GetAddressBytes();
            return !(address.Equals(System.Net.IPAddress.IPv6None) || address.Equals(System.Net.IPAddress.IPv6Any)
                || address.IsIPv6LinkLocal || address.IsIPv6SiteLocal || address.IsIPv6Multicast || address.IsIPv6UniqueLocal
                || (bytes[0] == 0 && bytes[1] == 0)); // ::/16 holds the unspecified, loopback and IPv4-compatible forms
        }

        /// <summary>
        /// True for "localhost" and the names under it (RFC 6761), and for the names under "local", which only the
        /// machines of the same network answer (multicast DNS); with or without the final dot, in any letter case.
        /// </summary>
        private static bool IsLocalName(string host)
        {
            var name = host.TrimEnd('.').ToLowerInvariant();
            return name is "localhost" or "local"
                || name.EndsWith(".localhost", StringComparison.Ordinal)
                || name.EndsWith(".local", StringComparison.Ordinal);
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

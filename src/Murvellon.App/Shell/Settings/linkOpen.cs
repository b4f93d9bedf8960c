using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Platform;

/// <summary>
/// A control's action that opens a web address in the browser, only through the web opener. When the opener refuses the
/// address or cannot start the browser, <see cref="notice"/> says so on screen (the reason is in the log).
/// </summary>
public sealed class linkOpen : Component
{
    /// <summary>The user-interface key of the notice that the page could not be opened.</summary>
    public const string NotOpenedKey = "web_page_not_opened";

    /// <summary>The line shown when an opening fails and hidden when one succeeds; optional.</summary>
    internal Label? notice;

    /// <summary>
    /// Hands <paramref name="url"/> to the web opener, which refuses (and logs) anything but a plain http or https address
    /// of a site; shows <see cref="notice"/> when the page was not opened.
    /// </summary>
    public void OpenLinkInBrowser(string url)
    {
        var opened = Host.GetOrAddService(_ => new WebOpener()).Open(url);
        notice?.SceneObject.SetActive(!opened);
    }
}

namespace Murvellon.Shell
{
    /// <summary>
    /// The web addresses of the settings asset "Settings/links": lines of a name and an address separated by white
    /// space; empty lines and lines starting with # are skipped.
    /// </summary>
    public static class ProjectLinks
    {
        /// <summary>The asset that lists the project's links by name.</summary>
        public const string ResourcePath = "Settings/links";

        /// <summary>The name of the project's web page in the asset.</summary>
        public const string ProjectPage = "project_page";

        /// <summary>
        /// The address of <paramref name="name"/> when it is a real one to offer: null (logged) when the asset or the
        /// line is missing, when it is no absolute http or https address, or when it is a placeholder whose host is one
        /// of the names reserved for examples and tests (example.com, .org, .net, .example, .test, .invalid, localhost).
        /// </summary>
        public static string? FindPublished(string name)
        {
            var address = Find(name);
            if (address == null)
            {
                return null;
            }

            if (IsPlaceholder(address))
            {
                Device.Log.Info($"The settings asset \"{ResourcePath}\" holds only a placeholder for '{name}' ({address}); its control is not shown.");
                return null;
            }

            return address;
        }

        /// <summary>True for an address that cannot be a real page: not absolute http(s), or a host reserved for examples and tests.</summary>
        public static bool IsPlaceholder(string address)
        {
            if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || uri.Host.Length == 0)
            {
                return true;
            }

            var host = uri.Host.TrimEnd('.').ToLowerInvariant();
            string[] reserved = ["example", "example.com", "example.net", "example.org", "test", "invalid", "localhost"];
            return reserved.Any(name => host == name || host.EndsWith("." + name, StringComparison.Ordinal));
        }

        /// <summary>The address of <paramref name="name"/>, or null (logged) when the asset or the line is missing.</summary>
        public static string? Find(string name)
        {
            try
            {
                foreach (var line in Device.Resources.LoadText(ResourcePath).Split('\n'))
                {
                    var trimmed = line.Trim();
                    if (trimmed.Length == 0 || trimmed.StartsWith('#'))
                    {
                        continue;
                    }

                    var parts = trimmed.Split((char[]?)null, 2, StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length == 2 && parts[0] == name)
                    {
                        return parts[1].Trim();
                    }
                }
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Device.Log.Error($"The settings asset \"{ResourcePath}\" could not be read: {exception.Message}");
                return null;
            }

            Device.Log.Warning($"The settings asset \"{ResourcePath}\" has no address named '{name}'.");
            return null;
        }
    }
}

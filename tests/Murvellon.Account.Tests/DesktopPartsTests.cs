/*
 * Checks which addresses SystemBrowserOpener passes on and when RefreshTokenFile gives back a kept
 * token, without starting a real browser. The opener takes its start function as an argument, so
 * the tests record or refuse the start themselves. Each test first sets up a device on a data
 * folder with a new name.
 */
using System.Diagnostics;
using Murvellon.Account.Desktop;
using Murvellon.Platform;

namespace Murvellon.Account.Tests
{
    /// <summary>The sign-in's own browser path and its bounded reading of the kept sign-in.</summary>
    public sealed class DesktopPartsTests
    {
        [Theory]
        [InlineData("http://127.0.0.1:4100/auth?client_id=a&state=b", true)]
        [InlineData("http://[::1]:4100/auth?state=b", true)]
        [InlineData("https://accounts.example.com/o/oauth2/auth?state=b&scope=openid%20email", true)]
        [InlineData("http://accounts.example.com/auth?state=b", false)]
        [InlineData("https://user@accounts.example.com/auth", false)]
        [InlineData("file:///etc/passwd", false)]
        [InlineData("javascript:alert(1)", false)]
        public void The_sign_ins_browser_opens_https_and_this_computers_providers_as_one_argument(string address, bool opened)
        {
            using var device = DeviceSetup.Start(new DeviceOptions { DataFolder = Path.Combine(Path.GetTempPath(), "murvellon-opener-" + Guid.NewGuid().ToString("N")) });
            var started = new List<ProcessStartInfo>();
            var opener = new SystemBrowserOpener(info =>
            {
                started.Add(info);
                return true;
            });

            Assert.Equal(opened, opener.Open(new Uri(address)));
            if (opened)
            {
                var info = Assert.Single(started);
                Assert.False(info.UseShellExecute && !OperatingSystem.IsWindows());
                if (!OperatingSystem.IsWindows())
                {
                    // The address must arrive whole and still escaped, so "&" and "%20" in the
                    // query neither split nor change it.
                    Assert.Equal(new Uri(address).AbsoluteUri, Assert.Single(info.ArgumentList));
                }
            }
            else
            {
                Assert.Empty(started);
            }
        }

        [Fact]
        public void A_browser_that_does_not_start_is_a_failed_opening()
        {
            using var device = DeviceSetup.Start(new DeviceOptions { DataFolder = Path.Combine(Path.GetTempPath(), "murvellon-opener-" + Guid.NewGuid().ToString("N")) });
            // The address itself is acceptable, so the false comes from the start function.
            Assert.False(new SystemBrowserOpener(_ => false).Open(new Uri("https://accounts.example.com/auth?state=b")));
        }

        [Fact]
        public void A_kept_sign_in_over_its_bound_is_not_read()
        {
            var folder = Path.Combine(Path.GetTempPath(), "murvellon-kept-" + Guid.NewGuid().ToString("N"));
            using var device = DeviceSetup.Start(new DeviceOptions { DataFolder = folder });
            var file = new RefreshTokenFile(folder);
            // Written with a trailing slash and read without one: both forms must count as the
            // same issuer.
            file.Write("https://id.example/", "client", "token-1");
            Assert.Equal("token-1", file.Read("https://id.example", "client"));

            // The issuer and client match and the JSON is well formed. The token alone fills
            // MaxFileBytes, so the text around it takes the file over the bound, and only its size
            // can explain the null.
            File.WriteAllText(file.Path, "{\"issuer\": \"https://id.example\", \"clientId\": \"client\", \"refreshToken\": \"" + new string('x', RefreshTokenFile.MaxFileBytes) + "\"}");
            Assert.Null(file.Read("https://id.example", "client"));
            Directory.Delete(folder, recursive: true);
        }
    }
}

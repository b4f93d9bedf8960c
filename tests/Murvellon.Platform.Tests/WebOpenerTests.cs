using System.Diagnostics;

namespace Murvellon.Platform.Tests
{
    public sealed class WebOpenerTests
    {
        [Theory]
        [InlineData("https://example.org")]
        [InlineData("http://example.org/path?query=1&b=2#part")]
        [InlineData("HTTPS://Example.org:8443/a/b")]
        [InlineData("https://example.org/zażółć")]
        [InlineData("https://localhost.example.org/")]
        [InlineData("https://local.example.org/a.local")]
        public void Absolute_http_and_https_addresses_are_accepted(string address)
        {
            Assert.True(WebOpener.TryValidate(address, out var uri, out var reason), reason);
            Assert.NotNull(uri);
        }

        [Theory]
        [InlineData(null, "no address")]
        [InlineData("", "no address")]
        [InlineData("javascript:alert(1)", "only http and https")]
        [InlineData("file:///etc/passwd", "only http and https")]
        [InlineData("ftp://example.org/file", "only http and https")]
        [InlineData("mailto:someone@example.org", "only http and https")]
        [InlineData("/relative/page", "not an absolute address")]
        [InlineData("example.org/page", "not an absolute address")]
        [InlineData("https://user@example.org", "user information")]
        [InlineData("https://user:secret@example.org/", "user information")]
        [InlineData("https://@example.org", "user information")]
        [InlineData("https://example.org/a b", "space")]
        [InlineData("https://example.org/\n--new-window", "line break")]
        [InlineData("https://example.org/\tx", "control character")]
        [InlineData(" https://example.org", "space")]
        [InlineData("https://example.org/\"; rm -rf ~", "character \"")]
        [InlineData("https://example.org/'x'", "character '")]
        [InlineData("https://example.org/`id`", "character `")]
        [InlineData("https://example.org\\@evil.test", "character \\")]
        [InlineData("https:///nohost", "not an absolute address")]
        [InlineData("https://", "not an absolute address")]
        [InlineData("C:\\Windows\\notepad.exe", "character \\")]
        [InlineData("C:/Windows/notepad.exe", "only http and https")]
        [InlineData("http://127.0.0.1:8080/admin", "non-public")]
        [InlineData("http://2130706433/", "non-public")]
        [InlineData("http://0x7f.1/", "non-public")]
        [InlineData("http://[::1]/", "non-public")]
        [InlineData("http://[::ffff:192.168.1.1]/", "non-public")]
        [InlineData("http://10.0.0.1/", "non-public")]
        [InlineData("http://172.20.3.4/", "non-public")]
        [InlineData("http://192.168.0.1/router", "non-public")]
        [InlineData("http://169.254.169.254/latest/meta-data", "non-public")]
        [InlineData("http://100.64.0.1/", "non-public")]
        [InlineData("http://0.0.0.0/", "non-public")]
        [InlineData("http://[fe80::1]/", "non-public")]
        [InlineData("http://[fd00::1]/", "non-public")]
        [InlineData("http://224.0.0.1/", "non-public")]
        [InlineData("http://localhost/", "names this computer")]
        [InlineData("http://LocalHost:8080/admin", "names this computer")]
        [InlineData("http://localhost./", "names this computer")]
        [InlineData("http://printer.localhost/", "names this computer")]
        [InlineData("https://a.b.localhost./x", "names this computer")]
        [InlineData("http://router.local/", "names this computer")]
        [InlineData("http://NAS.Local./share", "names this computer")]
        public void Anything_else_is_refused_with_a_reason(string? address, string reason)
        {
            Assert.False(WebOpener.TryValidate(address, out var uri, out var given));
            Assert.Null(uri);
            Assert.Contains(reason, given);
        }

        [Theory]
        [InlineData("https://xn--pypal-4ve.com/login", "https://xn--pypal-4ve.com/login")]
        [InlineData("https://p\u0430ypal.com/login", "https://xn--pypal-4ve.com/login")]
        [InlineData("https://zażółć.pl:8443/a?b=1#c", "https://xn--za-6ja4f8n1l.pl:8443/a?b=1#c")]
        [InlineData("http://93.184.216.34/page", "http://93.184.216.34/page")]
        [InlineData("http://[2606:2800:220:1::1]/", "http://[2606:2800:220:1::1]/")]
        public void A_public_host_is_handed_on_in_its_ascii_form(string address, string handedOn)
        {
            using var log = RecordingLog.Installed();
            var launcher = new RecordingLauncher();

            Assert.True(new WebOpener(launcher, HostSystem.Linux).Open(address));

            Assert.Equal([handedOn], Assert.Single(launcher.Started).ArgumentList);
        }

        [Theory]
        [InlineData(HostSystem.Linux, "xdg-open")]
        [InlineData(HostSystem.MacOS, "open")]
        public void The_opener_gets_the_address_as_its_one_argument_without_a_shell(HostSystem system, string opener)
        {
            using var log = RecordingLog.Installed();
            var launcher = new RecordingLauncher();

            Assert.True(new WebOpener(launcher, system).Open("https://example.org/a?b=c&d=e"));

            var started = Assert.Single(launcher.Started);
            Assert.Equal(opener, started.FileName);
            Assert.False(started.UseShellExecute);
            Assert.Equal(["https://example.org/a?b=c&d=e"], started.ArgumentList);
            Assert.Empty(started.Arguments);
        }

        [Fact]
        public void On_windows_the_address_itself_is_shell_executed()
        {
            var started = WebOpener.CreateStartInfo(new Uri("https://example.org/"), HostSystem.Windows);

            Assert.Equal("https://example.org/", started.FileName);
            Assert.True(started.UseShellExecute);
            Assert.Empty(started.ArgumentList);
        }

        [Fact]
        public void A_refused_address_starts_nothing_and_is_logged_on_one_line()
        {
            using var log = RecordingLog.Installed();
            var launcher = new RecordingLauncher();

            Assert.False(new WebOpener(launcher, HostSystem.Linux).Open("file:///etc/passwd\nINFO forged"));

            Assert.Empty(launcher.Started);
            var line = Assert.Single(log.Lines);
            Assert.DoesNotContain("\n", line);
            Assert.Contains("not opened", line);
        }

        [Fact]
        public void An_opener_that_cannot_be_started_is_logged_and_reported()
        {
            using var log = RecordingLog.Installed();
            var launcher = new RecordingLauncher { Fault = new System.ComponentModel.Win32Exception("no such file") };

            Assert.False(new WebOpener(launcher, HostSystem.Linux).Open("https://example.org"));

            Assert.StartsWith("ERROR", Assert.Single(log.Lines));
        }

        private sealed class RecordingLauncher : IProcessLauncher
        {
            public List<ProcessStartInfo> Started { get; } = new();

            public Exception? Fault { get; init; }

            public void Start(ProcessStartInfo startInfo)
            {
                if (Fault != null)
                {
                    throw Fault;
                }

                Started.Add(startInfo);
            }
        }
    }
}

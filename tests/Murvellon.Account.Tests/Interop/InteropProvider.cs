using System.Diagnostics;
using System.Text.Json;

namespace Murvellon.Account.Tests.Interop
{
    /// <summary>
    /// A standard, independently written OpenID provider (oidc-provider from npm) and a back end that verifies its ID
    /// tokens with jose, both in one Node process on 127.0.0.1 at a port of the moment, started once for a test class
    /// (tests/Murvellon.Account.Interop/provider). Its packages are installed with "npm ci" from the committed lock file
    /// when they are missing. Without Node the tests fail with the package to install.
    /// </summary>
    public sealed class InteropProvider : IDisposable
    {
        /// <summary>The native public client registered at the provider (any loopback port, PKCE).</summary>
        public const string ClientId = "murvellon-interop.apps.example";

        private static readonly JsonSerializerOptions Lenient = new() { PropertyNameCaseInsensitive = true };

        private static readonly TimeSpan StartPatience = TimeSpan.FromSeconds(30);

        private readonly Process process;
        private readonly List<string> errors = new();

        public InteropProvider()
        {
            var folder = ProviderFolder();
            var node = Require("node", "nodejs");
            if (!Directory.Exists(Path.Combine(folder, "node_modules", "oidc-provider")))
            {
                var npm = Require("npm", "npm");
                Run(npm, folder, TimeSpan.FromMinutes(3), "ci", "--no-audit", "--no-fund");
            }

            var start = new ProcessStartInfo(node)
            {
                WorkingDirectory = folder,
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("provider.mjs");
            start.Environment["NODE_ENV"] = "test";
            process = Process.Start(start) ?? throw new InvalidOperationException("node could not be started.");
            process.ErrorDataReceived += (_, line) =>
            {
                if (line.Data != null)
                {
                    lock (errors)
                    {
                        errors.Add(line.Data);
                    }
                }
            };
            process.BeginErrorReadLine();

            var ready = process.StandardOutput.ReadLineAsync();
            if (!ready.Wait(StartPatience) || ready.Result is not { } line || !line.StartsWith("READY ", StringComparison.Ordinal))
            {
                Dispose();
                throw new InvalidOperationException($"The interoperability provider did not start within {StartPatience.TotalSeconds} s: {ErrorText}");
            }

            Issuer = line["READY ".Length..].Trim();
            // The rest of its output is read so that it never blocks on a full pipe.
            _ = process.StandardOutput.ReadToEndAsync();
        }

        /// <summary>The provider's issuer: the root of http://127.0.0.1:PORT.</summary>
        public string Issuer { get; }

        public string BackEndAddress => Issuer + "/backend/signin";

        public string PushAddress => Issuer + "/push";

        public string TokenEndpoint => Issuer + "/token";

        /// <summary>What the provider wrote to its error stream so far.</summary>
        public string ErrorText
        {
            get
            {
                lock (errors)
                {
                    return string.Join('\n', errors);
                }
            }
        }

        /// <summary>The settings file's content for this provider and back end.</summary>
        public string SettingsJson(string? providerAddress = null, double? timeoutSeconds = null) => JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["clientId"] = ClientId,
            ["providerAddress"] = providerAddress ?? Issuer,
            ["backEndSignInAddress"] = BackEndAddress,
            ["pushAddress"] = PushAddress,
            ["signInTimeoutSeconds"] = timeoutSeconds,
        });

        /// <summary>What the back end has verified so far.</summary>
        public async Task<BackEndState> BackEndStateAsync()
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            var state = await http.GetStringAsync(Issuer + "/backend/state").ConfigureAwait(false);
            return JsonSerializer.Deserialize<BackEndState>(state, Lenient)!;
        }

        public void Dispose()
        {
            try
            {
                if (!process.HasExited)
                {
                    process.Kill(entireProcessTree: true);
                    process.WaitForExit(5000);
                }
            }
            catch (InvalidOperationException)
            {
                // It had already gone.
            }

            process.Dispose();
        }

        /// <summary>The folder of the provider's script, found upwards from the test's output folder.</summary>
        private static string ProviderFolder()
        {
            for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
            {
                var candidate = Path.Combine(folder.FullName, "tests", "Murvellon.Account.Interop", "provider");
                if (File.Exists(Path.Combine(candidate, "provider.mjs")))
                {
                    return candidate;
                }
            }

            throw new InvalidOperationException("tests/Murvellon.Account.Interop/provider was not found above " + AppContext.BaseDirectory);
        }

        private static string Require(string program, string debianPackage)
        {
            foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            {
                var candidate = Path.Combine(folder, program);
                if (File.Exists(candidate))
                {
                    return candidate;
                }
            }

            throw new InvalidOperationException($"The account interoperability tests need '{program}' on PATH; install the Debian package '{debianPackage}'.");
        }

        private static void Run(string program, string folder, TimeSpan timeout, params string[] arguments)
        {
            var start = new ProcessStartInfo(program) { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var argument in arguments)
            {
                start.ArgumentList.Add(argument);
            }

            using var run = Process.Start(start) ?? throw new InvalidOperationException($"{program} could not be started.");
            var output = run.StandardOutput.ReadToEndAsync();
            var error = run.StandardError.ReadToEndAsync();
            if (!run.WaitForExit(timeout))
            {
                run.Kill(entireProcessTree: true);
                throw new TimeoutException($"{program} {string.Join(' ', arguments)} did not finish within {timeout.TotalSeconds} s.");
            }

            if (run.ExitCode != 0)
            {
                throw new InvalidOperationException($"{program} {string.Join(' ', arguments)} in {folder} exited with {run.ExitCode}: {error.Result}{output.Result}");
            }
        }

        public sealed record BackEndState(int Verified, int Refused, IReadOnlyList<string> Emails);
    }
}

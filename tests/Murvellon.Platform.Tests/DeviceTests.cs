/*
 * Checks the process-wide device: how it picks the language, opens its store and log, reports a
 * damaged store and goes back to its defaults. Language tests set LC_ALL and read the device
 * afterwards; set-up tests work in a temporary folder and inspect the files once the set-up has
 * been disposed. The environment and the device outlive a test, so both are restored after each
 * one, and the class joins a collection that does not run in parallel with others.
 */
using System.Globalization;

namespace Murvellon.Platform.Tests
{
    [Collection(DeviceCollection.Name)]
    public sealed class DeviceTests : IDisposable
    {
        /// <summary>
        /// Read as the instance is created, before a test can change the variable. It is null if
        /// the variable was unset, and writing null back removes it again.
        /// </summary>
        private readonly string? localeBefore = Environment.GetEnvironmentVariable("LC_ALL");

        public DeviceTests() => TestStatics.Reset();

        public void Dispose()
        {
            Environment.SetEnvironmentVariable("LC_ALL", localeBefore);
            TestStatics.Reset();
        }

        [Fact]
        public void The_tests_run_without_culture_data_as_the_game_does()
        {
            // The switch must be present and also true; TryGetSwitch alone only tells whether it
            // was set.
            Assert.True(AppContext.TryGetSwitch("System.Globalization.Invariant", out var invariant) && invariant, "the tests run with culture data, the game without");
            Assert.Equal(string.Empty, CultureInfo.CurrentUICulture.Name);
            // Without culture data a Polish culture cannot be created, so the language has to come
            // from the text of the locale.
            Assert.Throws<CultureNotFoundException>(() => new CultureInfo("pl-PL"));
        }

        [Theory]
        [InlineData("pl_PL.UTF-8", "PL")]
        [InlineData("pl_PL", "PL")]
        [InlineData("en_GB.UTF-8", "EN")]
        [InlineData("de_DE.UTF-8", "EN")]
        public void The_language_follows_the_system_locale(string locale, string expected)
        {
            // Set before Device.Language is read, since the answer is meant to follow this
            // variable. Locales here other than Polish, German included, give EN.
            Environment.SetEnvironmentVariable("LC_ALL", locale);
            Assert.Equal(expected, Device.Language);
        }

        /// <summary>
        /// LC_ALL goes before LC_MESSAGES, and that before LANG, with empty values skipped. The
        /// first non-blank entry of LANGUAGE then replaces the result, but only if a real locale
        /// was found: with C.UTF-8 or nothing set, the answer is null even when LANGUAGE says pl.
        /// </summary>
        [Theory]
        [InlineData(null, null, "pl_PL.UTF-8", null, "pl_PL.UTF-8")]
        [InlineData("en_US.UTF-8", null, "pl_PL.UTF-8", null, "en_US.UTF-8")]
        [InlineData(null, "pl_PL.UTF-8", "en_US.UTF-8", null, "pl_PL.UTF-8")]
        [InlineData(null, null, "en_US.UTF-8", "pl:en", "pl")]
        [InlineData(null, null, "C.UTF-8", "pl:en", null)]
        [InlineData("POSIX", null, null, null, null)]
        [InlineData(null, null, null, "pl", null)]
        [InlineData("", null, "pl_PL", " : pl", "pl")]
        public void The_locale_variables_are_read_in_the_systems_order(string? all, string? messages, string? lang, string? language, string? expected)
        {
            var variables = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang, ["LANGUAGE"] = language };
            // An absent name and a null value both come back as null, so the lookup behaves like
            // unset variables.
            Assert.Equal(expected, SystemLanguage.FromVariables(name => variables.GetValueOrDefault(name)));
        }

        /// <summary>
        /// The language part is compared as a whole, without regard to case: pl-PL and pl@euro
        /// match, but plt_MG does not, although it begins with the same two letters. A null tag
        /// falls back to EN.
        /// </summary>
        [Theory]
        [InlineData("pl_PL.UTF-8", "PL")]
        [InlineData("pl-PL", "PL")]
        [InlineData("PL", "PL")]
        [InlineData("pl@euro", "PL")]
        [InlineData("plt_MG", "EN")]
        [InlineData("en_US", "EN")]
        [InlineData(null, "EN")]
        public void A_language_tag_is_polish_by_its_language_alone(string? tag, string expected) =>
            Assert.Equal(expected, Languages.FromTag(tag));

        [Theory]
        [InlineData("pl", "PL")]
        [InlineData("EN", "EN")]
        public void The_override_wins_over_the_system_locale(string value, string expected)
        {
            // The locale is set to the other language on purpose, so the expected answer can come
            // only from the override.
            Environment.SetEnvironmentVariable("LC_ALL", expected == "PL" ? "en_GB.UTF-8" : "pl_PL.UTF-8");
            Device.LanguageOverride = Languages.ParseOverride(value);
            Assert.Equal(expected, Device.Language);
        }

        /// <summary>
        /// An override is held to the supported languages, unlike a German system locale, which
        /// quietly gives EN.
        /// </summary>
        [Fact]
        public void An_unknown_override_is_refused() =>
            Assert.Throws<ArgumentException>(() => Languages.ParseOverride("de"));

        [Fact]
        public void The_default_data_folder_is_the_local_application_data_folder_of_the_game()
        {
            // DoNotVerify returns the path even if the folder does not exist; the default option
            // would give an empty string on such a machine.
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            Assert.Equal(Path.Combine(local, "murvellon"), DataFolder.Default());
        }

        [Fact]
        public void Setup_opens_the_store_and_the_log_in_the_data_folder()
        {
            using var folder = new TempFolder();
            // The test only forms this path and does not create the folder, so the set-up has to.
            var dataFolder = Path.Combine(folder.Path, "data");

            // The store and log are open only inside this block. The checks that read the files
            // come after it, when disposal has let go of them.
            using (DeviceSetup.Start(new DeviceOptions { DataFolder = dataFolder, Language = "pl", ResourcesFolder = folder.Path }))
            {
                Assert.IsType<GuardedKeyValueStore>(Device.Store);
                Assert.Equal("PL", Device.Language);
                Assert.Equal(dataFolder, Device.DataFolder);
                Device.Store.SetInt("TutorialPassed", 1);
                Device.Log.Warning("written to both");
            }

            // Disposing the set-up also puts a memory store back on the device, so later calls no
            // longer reach the file.
            Assert.IsType<MemoryKeyValueStore>(Device.Store);
            Assert.Contains("WARN written to both", File.ReadAllText(Path.Combine(dataFolder, DeviceSetup.LogFileName)));
            // Opened anew from disk, the store proves that the value was written to the file and
            // not just held in memory.
            using var store = SqliteKeyValueStore.Open(Path.Combine(dataFolder, DeviceSetup.StoreFileName), new RecordingLog());
            Assert.Equal(1, store.GetInt("TutorialPassed"));
        }

        [Fact]
        public void Setup_reports_a_damaged_store_for_the_screen_and_names_the_kept_copy_in_the_log_file()
        {
            using var folder = new TempFolder();
            // Plain text under the store's name makes SQLite reject the file as not a database.
            File.WriteAllText(folder.File(DeviceSetup.StoreFileName), "this is not a database, it is a drawing of a rabbit");

            using (DeviceSetup.Start(new DeviceOptions { DataFolder = folder.Path }))
            {
                Assert.False(Device.Store.HasKey("points_x"));
                // Starting afresh is reported separately from Problem, which stays null because
                // the new store works.
                Assert.True(Device.Saving.StartedAfresh);
                Assert.Null(Device.Saving.Problem);
            }

            // Exactly one copy may exist, and its full path must appear in the log line so that
            // the player's old data can be found.
            var copy = Assert.Single(Directory.GetFiles(folder.Path, DeviceSetup.StoreFileName + ".damaged-*"));
            Assert.Contains($"damaged (SQLite Error 26: 'file is not a database'.); it was kept as {copy}", File.ReadAllText(folder.File(DeviceSetup.LogFileName)));
        }

        [Fact]
        public async Task The_process_device_refuses_its_store_before_set_up()
        {
            // The process's own device (no test's), as the game has it before its set-up has opened the store.
            Task<Exception?> attempt;
            // The execution context carries async-local values into new tasks. Suppressing its
            // flow keeps this test's device out of the task. The block must end before the await,
            // because the flow has to be restored on the thread that suppressed it.
            using (ExecutionContext.SuppressFlow())
            {
                attempt = Task.Run<Exception?>(() =>
                {
                    Device.Reset();
                    // The exception is returned as the task's result instead of failing the task,
                    // so its type and message can be checked below.
                    return Record.Exception(() => Device.Store.SetInt("points_q", 1));
                });
            }

            var failure = await attempt;

            var error = Assert.IsType<InvalidOperationException>(failure);
            Assert.Contains("before the device was set up", error.Message, StringComparison.Ordinal);
        }

        [Fact]
        public void Reset_puts_the_defaults_back()
        {
            // Store, scene name and language override are all moved away from their defaults
            // first, so that each check after the reset can fail.
            Device.Store.SetInt("points_q", 1);
            Device.ActiveSceneName = "Tutorial";
            Device.LanguageOverride = "PL";

            Device.Reset();

            Assert.False(Device.Store.HasKey("points_q"));
            Assert.Equal(string.Empty, Device.ActiveSceneName);
            Assert.Null(Device.LanguageOverride);
        }
    }

    /// <summary>
    /// Tests that change the process's environment variables (the system's locale) and read the process's own device run
    /// one at a time.
    /// </summary>
    [CollectionDefinition(Name, DisableParallelization = true)]
    public sealed class DeviceCollection
    {
        /// <summary>
        /// Used both by the definition above and by the test class's attribute; the two must agree
        /// for the class to run without parallel tests.
        /// </summary>
        public const string Name = "Device holder";
    }
}

using Murvellon.Platform;
using Murvellon.Shell;

namespace Murvellon.App.Tests.Shell.Settings
{
    /// <summary>The command line's choice of language belongs to one game: another game beside it keeps its own.</summary>
    public sealed class LanguageSettingTests : IDisposable
    {
        public LanguageSettingTests() => TestStatics.Reset();

        public void Dispose() => TestStatics.Reset();

        [Fact]
        public async Task A_language_named_on_one_games_command_line_does_not_hold_in_another_game()
        {
            LanguageSetting.ApplyStored(commandLineChose: true);

            var other = await Task.Run(() =>
            {
                // A second game in the same process, as parallel tests are: its own device and context, no --lang.
                TestStatics.Reset();
                LanguageSetting.ApplyStored(commandLineChose: false);
                Device.Store.SetString(LanguageSetting.Key, "PL");
                LanguageSetting.ApplyProfile();
                return Device.LanguageOverride;
            });

            Assert.Equal("PL", other);
            Device.Store.SetString(LanguageSetting.Key, "PL");
            LanguageSetting.ApplyProfile();
            Assert.Null(Device.LanguageOverride);
        }
    }
}

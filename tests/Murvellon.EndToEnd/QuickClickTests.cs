using Murvellon.App.Scenes;
using Murvellon.Testing.Play;
using Xunit.Abstractions;

namespace Murvellon.EndToEnd
{
    /// <summary>
    /// Taps as a touchpad or a touch screen gives them, the press and the release sent together so that both reach the
    /// game between two of its frames: each one presses its button, on the menu, the settings and the tutorial.
    /// </summary>
    public sealed class QuickClickTests(ITestOutputHelper output)
    {
        private static readonly TimeSpan WindowPatience = TimeSpan.FromSeconds(90);

        [Fact]
        public void Every_tap_with_press_and_release_together_presses_its_button()
        {
            var workFolder = WorkFolder.Create("taps-");
            using var display = XvfbDisplay.Start();
            var xdo = new XdoTool(display.Name);
            using var game = GameProcess.Start(display.Name, workFolder, "--lang", "en", "--data-dir", Path.Combine(workFolder, "data"), "--window", "720x1280");
            var window = Wait.For(() => xdo.FindWindow("Murvellon"), WindowPatience, "the game's window");
            var child = new Child(new WindowScreen(game, xdo, window));

            // The first start opens the tutorial: its Next button, tapped.
            var next = child.See(e => e.Kind == "Button" && e.Name == "NextButton" && e.Path.Contains("/MaskRabbit/", StringComparison.Ordinal), "the tutorial's first Next");
            child.Tap(next, map => Shows(map, "/MaskGoal/"), "the tutorial's second step");

            // Skipped, to the menu; the settings button, tapped; the music switch, tapped four times.
            var skip = child.See(e => e.Kind == "Button" && e.Name == "SkipButton", "the tutorial's skip button");
            child.Tap(skip, map => map.Entries.Any(e => e.Name == "LessonButton(Clone)"), "the lesson menu");
            var settings = child.See(e => e.Kind == "Button" && e.Path.EndsWith("/SettingsButton/Icon", StringComparison.Ordinal), "the settings button");
            child.Tap(settings, map => map.Entries.Any(e => e.Kind == "Button" && e.Name == "MusicRow"), "the settings screen");
            for (var tap = 1; tap <= 4; tap++)
            {
                var music = child.See(e => e.Kind == "Button" && e.Name == "MusicRow", "the music switch");
                var state = music.Text!.Contains("On", StringComparison.Ordinal) ? "Off" : "On";
                child.Tap(music, map => map.Entries.Any(e => e.Name == "MusicRow" && e.Text!.Contains(state, StringComparison.Ordinal)), $"the music switch {state} after tap {tap}");
                output.WriteLine($"Tap {tap}: music {state}.");
            }

            game.Stop();
        }

        private static bool Shows(UiMap map, string part) => map.Entries.Any(e => e.Path.Contains(part, StringComparison.Ordinal));
    }
}

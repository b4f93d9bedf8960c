using System.Globalization;

namespace Murvellon.EndToEnd
{
    /// <summary>Pointer input into one window of a display, through xdotool; positions are window pixels from the top left.</summary>
    internal sealed class XdoTool
    {
        private static readonly TimeSpan CommandTimeout = TimeSpan.FromSeconds(20);
        private readonly string program;
        private readonly string display;

        public XdoTool(string display)
        {
            program = ExternalTools.Require("xdotool", "xdotool");
            this.display = display;
        }

        /// <summary>The id of the first visible window whose title contains <paramref name="title"/>, or null.</summary>
        public string? FindWindow(string title)
        {
            try
            {
                var output = ExternalTools.Run(program, new[] { "search", "--onlyvisible", "--name", title }, display, CommandTimeout);
                return output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            }
            catch (InvalidOperationException)
            {
                // xdotool exits with 1 while no window matches.
                return null;
            }
        }

        /// <summary>Moves the pointer to a point of the window; pacing is the caller's (see <see cref="GamePointer"/>).</summary>
        public void MoveTo(string window, float x, float y) => Do("mousemove", "--window", window, N(x), N(y));

        /// <summary>Presses the left button where the pointer is.</summary>
        public void ButtonDown(string window) => Do("mousedown", "--window", window, "1");

        /// <summary>
        /// Presses and releases the left button where the pointer is (on the window), both sent at once as real input
        /// (no pause between them, as a touchpad tap or a touch screen delivers them): they reach the game within one
        /// of its frames.
        /// </summary>
        public void Tap() => Do("mousedown", "1", "mouseup", "1");

        /// <summary>
        /// Presses and releases a key (an X key name, or a chord such as ctrl+z) as real input to the window, which gets
        /// the keyboard first; pacing is the caller's, by what the key leads to.
        /// </summary>
        public void KeyTap(string window, string key) => Do("windowfocus", "--sync", window, "key", "--clearmodifiers", key);

        /// <summary>One step of the wheel where the pointer is: positive away from the user (the content moves down).</summary>
        public void WheelStep(int direction) => Do("click", direction > 0 ? "4" : "5");

        /// <summary>Releases the left button.</summary>
        public void ButtonUp(string window) => Do("mouseup", "--window", window, "1");

        private void Do(params string[] arguments) => ExternalTools.Run(program, arguments, display, CommandTimeout);

        private static string N(float value) => ((int)MathF.Round(value)).ToString(CultureInfo.InvariantCulture);
    }
}

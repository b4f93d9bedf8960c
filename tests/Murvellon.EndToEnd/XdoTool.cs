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

        /// <summary>Where the pointer is, as xdotool reports it (for failure messages).</summary>
        public string MouseLocation() => ExternalTools.Run(program, new[] { "getmouselocation" }, display, CommandTimeout).Trim();

        /// <summary>Moves the pointer to a point of the window; pacing is the caller's (see <see cref="GamePointer"/>).</summary>
        public void MoveTo(string window, float x, float y) => Do("mousemove", "--window", window, N(x), N(y));

        /// <summary>Presses the left button where the pointer is.</summary>
        public void ButtonDown(string window) => Do("mousedown", "--window", window, "1");

        /// <summary>Presses at the start, moves in small steps (one every few frames) and releases at the end.</summary>
        public void Drag(string window, float fromX, float fromY, float toX, float toY, int steps = 24)
        {
            var arguments = new List<string> { "mousemove", "--window", window, N(fromX), N(fromY), "sleep", "0.15", "mousedown", "1", "sleep", "0.15" };
            for (var i = 1; i <= steps; i++)
            {
                var t = i / (float)steps;
                arguments.AddRange(new[] { "mousemove", "--window", window, N(fromX + ((toX - fromX) * t)), N(fromY + ((toY - fromY) * t)), "sleep", "0.04" });
            }

            arguments.AddRange(new[] { "sleep", "0.3", "mouseup", "1", "sleep", "0.2" });
            Do(arguments.ToArray());
        }

        /// <summary>Turns the mouse wheel over a point: positive steps away from the user (the content moves down).</summary>
        public void Wheel(string window, float x, float y, int steps)
        {
            var arguments = new List<string> { "mousemove", "--window", window, N(x), N(y), "sleep", "0.1" };
            for (var i = 0; i < Math.Abs(steps); i++)
            {
                arguments.AddRange(new[] { "click", steps > 0 ? "4" : "5", "sleep", "0.05" });
            }

            Do(arguments.ToArray());
        }

        /// <summary>Gives the window the keyboard and types keys one after another (names as xdotool knows them: Tab, ctrl+z).</summary>
        public void Keys(string window, params string[] keys)
        {
            var arguments = new List<string> { "windowfocus", "--sync", window, "sleep", "0.1" };
            foreach (var key in keys)
            {
                arguments.AddRange(new[] { "key", key, "sleep", "0.15" });
            }

            Do(arguments.ToArray());
        }

        /// <summary>Presses at a point, keeps the button down for <paramref name="seconds"/> and releases.</summary>
        public void Hold(string window, float x, float y, double seconds) =>
            Do("mousemove", "--window", window, N(x), N(y), "sleep", "0.2", "mousedown", "1", "sleep", seconds.ToString("0.###", CultureInfo.InvariantCulture), "mouseup", "1");

        /// <summary>
        /// A child's short tap where the pointer is, as real input: pressed and released 60 ms later, without waiting
        /// for the game to see either (a press and release within one poll of the window's events are not seen).
        /// </summary>
        public void Tap() => Do("mousedown", "1", "sleep", "0.06", "mouseup", "1");

        /// <summary>Releases the left button.</summary>
        public void ButtonUp(string window) => Do("mouseup", "--window", window, "1");

        /// <summary>Presses and releases a key (an X key name such as "Escape") in the window, held for a few frames.</summary>
        public void Key(string window, string key) =>
            // Sent as real input (not to the window, which would be a synthetic event the window ignores): without a
            // window manager the keyboard goes to the window under the pointer, which is moved onto it first.
            Do("mousemove", "--window", window, "5", "5", "sleep", "0.1", "keydown", key, "sleep", "0.2", "keyup", key, "sleep", "0.1");

        private void Do(params string[] arguments) => ExternalTools.Run(program, arguments, display, CommandTimeout);

        private static string N(float value) => ((int)MathF.Round(value)).ToString(CultureInfo.InvariantCulture);
    }
}

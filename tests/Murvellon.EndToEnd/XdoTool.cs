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

        public void Click(string window, float x, float y)
        {
            // The button stays down for several frames, so that a slow frame cannot swallow the press and the release together.
            Do(window, "mousemove", "--window", window, N(x), N(y), "sleep", "0.2", "mousedown", "1", "sleep", "0.25", "mouseup", "1");
        }

        /// <summary>Presses at a point, keeps the button down for <paramref name="seconds"/> and releases.</summary>
        public void Hold(string window, float x, float y, double seconds)
        {
            Do(window, "mousemove", "--window", window, N(x), N(y), "sleep", "0.2", "mousedown", "1", "sleep", seconds.ToString("0.###", CultureInfo.InvariantCulture), "mouseup", "1");
        }

        /// <summary>Presses at the start, moves in small steps (one every few frames) and releases at the end.</summary>
        public void Drag(string window, float fromX, float fromY, float toX, float toY, int steps = 24)
        {
            var arguments = new List<string> { "mousemove", "--window", window, N(fromX), N(fromY), "sleep", "0.15", "mousedown", "1", "sleep", "0.15" };
            for (var i = 1; i <= steps; i++)
            {
                var t = i / (float)steps;
                arguments.AddRange(new[] { "mousemove", "--window", window, N(fromX + (toX - fromX) * t), N(fromY + (toY - fromY) * t), "sleep", "0.04" });
            }

            arguments.AddRange(new[] { "sleep", "0.3", "mouseup", "1", "sleep", "0.2" });
            Do(window, arguments.ToArray());
        }

        private void Do(string window, params string[] arguments)
        {
            _ = window;
            ExternalTools.Run(program, arguments, display, CommandTimeout);
        }

        private static string N(float value) => ((int)MathF.Round(value)).ToString(CultureInfo.InvariantCulture);
    }
}

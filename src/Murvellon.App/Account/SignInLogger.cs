using System.Numerics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

namespace Murvellon.Account
{
    /// <summary>Shows the sign-in's texts in a text element, appended as they come (each text carries its own line breaks).</summary>
    public sealed class SignInLogger : Component
    {
        /// <summary>The text element that shows the sign-in log.</summary>
        internal Label? log;

        /// <summary>The scroll view around <see cref="log"/>, moved back to the top on <see cref="Clear"/>; may be null.</summary>
        internal ScrollRect? scroll;

        /// <summary>The log's text now.</summary>
        public string Text => log?.Text ?? string.Empty;

        /// <summary>Appends <paramref name="message"/> to the end of the log text, with no separator.</summary>
        public void AddLogMessage(string message)
        {
            if (log != null)
            {
                log.Text += message;
            }
        }

        /// <summary>Empties the log text.</summary>
        public void Clear()
        {
            if (log != null)
            {
                log.Text = string.Empty;
            }

            if (scroll?.Content != null)
            {
                scroll.Content.AnchoredPosition = Vector2.Zero;
                scroll.Velocity = Vector2.Zero;
            }
        }
    }
}

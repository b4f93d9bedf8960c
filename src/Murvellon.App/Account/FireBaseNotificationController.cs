using System.Text;
using Murvellon.Account.Cloud;
using Murvellon.Engine.Scenes;
using Murvellon.Platform;

namespace Murvellon.Account
{
    /// <summary>
    /// Registers for push messages when it starts and writes to the diagnostic log what arrives: that a registration
    /// token was received (never the token), and each message's sender. Messages are not otherwise handled or shown.
    /// Its handlers run on a worker thread and touch nothing but the log. Destroying it stops the registration.
    /// </summary>
    public sealed class FireBaseNotificationController : Component
    {
        /// <summary>The back end's push messaging; set by the scene's builder.</summary>
        internal IPushMessaging? messaging;

        /// <summary>Writes that a registration token arrived; the token stays out of the log.</summary>
        public static void OnTokenReceived(object? sender, string token) =>
            Device.Log.Info("Received a registration token for push messages.");

        /// <summary>Writes the message's sender.</summary>
        public static void OnMessageReceived(object? sender, PushMessage message) =>
            Device.Log.Info("Received a new message from: " + OneLine(message.From));

        /// <summary>Subscribes both handlers.</summary>
        protected override void OnStarted()
        {
            if (messaging == null)
            {
                return;
            }

            messaging.TokenReceived += OnTokenReceived;
            messaging.MessageReceived += OnMessageReceived;
        }

        /// <summary>Unsubscribes both handlers, which stops the registration.</summary>
        protected override void OnDestroyed()
        {
            if (messaging == null)
            {
                return;
            }

            messaging.TokenReceived -= OnTokenReceived;
            messaging.MessageReceived -= OnMessageReceived;
        }

        // The sender comes from the network: it must not be able to start a log line of its own.
        private static string OneLine(string text)
        {
            var line = new StringBuilder(text.Length);
            foreach (var character in text)
            {
                line.Append(char.IsControl(character) ? ' ' : character);
            }

            return line.ToString();
        }
    }
}

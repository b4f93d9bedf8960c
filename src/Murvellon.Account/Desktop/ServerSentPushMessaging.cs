using System.Net.ServerSentEvents;
using System.Text.Json;
using System.Text.Json.Serialization;
using Murvellon.Account.Cloud;
using Murvellon.Platform;

namespace Murvellon.Account.Desktop
{
    /// <summary>
    /// Push messaging on a desktop, which has no system push service: a server-sent event stream from the configured
    /// address. An event "token" carries this computer's registration token as its data; an event "message" carries
    /// <c>{"from": "...", "data": {"key": "value"}}</c>. Other events are ignored. A stream that ends or fails is
    /// reopened after a wait that doubles up to a minute (and starts again after a stream that delivered events ended
    /// without a fault). A line over <see cref="MaxLineBytes"/> or an event over <see cref="MaxEventBytes"/> is dropped
    /// with a warning and the stream reopened the same way, so no server can make it hold more. The stream runs
    /// while a handler is subscribed and stops when the last one leaves or on <see cref="Dispose"/>.
    /// </summary>
    public sealed partial class ServerSentPushMessaging : IPushMessaging, IDisposable
    {
        /// <summary>The longest line of the stream accepted, in bytes: 64 KB. A longer one closes the stream.</summary>
        public const int MaxLineBytes = 64 * 1024;

        /// <summary>The longest event accepted, in bytes: 1 MB. A longer one is dropped and the stream closed.</summary>
        public const int MaxEventBytes = 1024 * 1024;

        private static readonly TimeSpan LongestWait = TimeSpan.FromMinutes(1);

        private readonly object gate = new();
        private readonly HttpClient http;
        private readonly Func<Uri?> address;
        private readonly TimeSpan firstWait;
        private EventHandler<string>? tokenReceived;
        private EventHandler<PushMessage>? messageReceived;
        private CancellationTokenSource? running;
        private Task? loop;

        /// <param name="handler">The HTTP handler; null for the default.</param>
        /// <param name="address">Gives the stream's address, or null while push messaging is not available.</param>
        /// <param name="firstWait">The first wait before reopening a stream.</param>
        public ServerSentPushMessaging(HttpMessageHandler? handler, Func<Uri?> address, TimeSpan firstWait)
        {
            http = handler == null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
            http.Timeout = Timeout.InfiniteTimeSpan;
            this.address = address;
            this.firstWait = firstWait;
        }

        /// <inheritdoc/>
        public event EventHandler<string>? TokenReceived
        {
            add => Change(() => tokenReceived += value);
            remove => Change(() => tokenReceived -= value);
        }

        /// <inheritdoc/>
        public event EventHandler<PushMessage>? MessageReceived
        {
            add => Change(() => messageReceived += value);
            remove => Change(() => messageReceived -= value);
        }

        /// <summary>True while the stream is kept open (or being reopened).</summary>
        public bool IsRunning
        {
            get
            {
                lock (gate)
                {
                    return running != null;
                }
            }
        }

        /// <summary>Stops the stream and waits a moment for it to close.</summary>
        public void Dispose()
        {
            Task? stopping;
            lock (gate)
            {
                tokenReceived = null;
                messageReceived = null;
                stopping = Stop();
            }

            stopping?.Wait(TimeSpan.FromSeconds(2));
            http.Dispose();
        }

        private void Change(Action change)
        {
            Task? stopping = null;
            lock (gate)
            {
                change();
                var wanted = tokenReceived != null || messageReceived != null;
                if (wanted && running == null)
                {
                    var target = address();
                    if (target == null)
                    {
                        Device.Log.Warning("Push messages are not available: the account settings name no usable push address.");
                        return;
                    }

                    running = new CancellationTokenSource();
                    loop = Task.Run(() => Run(target, running.Token));
                }
                else if (!wanted)
                {
                    stopping = Stop();
                }
            }

            _ = stopping;
        }

        private Task? Stop()
        {
            if (running == null)
            {
                return null;
            }

            running.Cancel();
            running = null;
            var stopping = loop;
            loop = null;
            return stopping;
        }

        private async Task Run(Uri target, CancellationToken stop)
        {
            var wait = firstWait;
            while (!stop.IsCancellationRequested)
            {
                // The wait starts afresh only after a stream that delivered events and ended without a fault, so a server
                // that sends one good event before each bad one is still met with the growing wait.
                var delivered = false;
                var faulted = true;
                try
                {
                    using var request = new HttpRequestMessage(HttpMethod.Get, target);
                    request.Headers.Accept.ParseAdd("text/event-stream");
                    using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, stop).ConfigureAwait(false);
                    if (!response.IsSuccessStatusCode)
                    {
                        Device.Log.Warning($"The push stream answered {(int)response.StatusCode} {response.ReasonPhrase}; it is reopened in {wait.TotalSeconds:0.###} s.");
                    }
                    else
                    {
                        await using var stream = new BoundedEventStream(
                            await response.Content.ReadAsStreamAsync(stop).ConfigureAwait(false), MaxLineBytes, MaxEventBytes);
                        await foreach (var item in SseParser.Create(stream).EnumerateAsync(stop).ConfigureAwait(false))
                        {
                            delivered |= Deliver(item);
                        }

                        faulted = false;
                        Device.Log.Info("The push stream ended; it is reopened.");
                    }
                }
                catch (OperationCanceledException) when (stop.IsCancellationRequested)
                {
                    return;
                }
                catch (EventStreamTooLargeException exception)
                {
                    Device.Log.Warning($"The push stream was closed: {exception.Message}, and what it held was dropped; it is reopened in {wait.TotalSeconds:0.###} s.");
                }
                catch (Exception exception)
                {
                    // Whatever the server or the parser throws, the loop goes on: it is logged, and the stream reopened.
                    Device.Log.Warning($"The push stream failed ({exception.GetType().Name}: {exception.Message}); it is reopened in {wait.TotalSeconds:0.###} s.");
                }

                if (delivered && !faulted)
                {
                    wait = firstWait;
                }

                try
                {
                    await Task.Delay(wait, stop).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    return;
                }

                wait = wait * 2 < LongestWait ? wait * 2 : LongestWait;
            }
        }

        /// <summary>Hands one event to the handlers; true when it was one of ours.</summary>
        private bool Deliver(SseItem<string> item)
        {
            switch (item.EventType)
            {
                case "token" when item.Data.Length > 0:
                    Raise(tokenReceived, item.Data);
                    return true;
                case "message":
                    PushMessage message;
                    try
                    {
                        var body = JsonSerializer.Deserialize(item.Data, PushJson.Default.MessageBody);
                        message = new PushMessage(body?.From ?? string.Empty, body?.Data ?? new Dictionary<string, string>());
                    }
                    catch (JsonException exception)
                    {
                        Device.Log.Warning($"A push message that is not of the expected form was dropped: {exception.Message}");
                        return false;
                    }

                    Raise(messageReceived, message);
                    return true;
                default:
                    return false;
            }
        }

        private void Raise<T>(EventHandler<T>? handlers, T argument)
        {
            if (handlers == null)
            {
                return;
            }

            foreach (var handler in handlers.GetInvocationList().Cast<EventHandler<T>>())
            {
                try
                {
                    handler(this, argument);
                }
                catch (Exception exception)
                {
                    Device.Log.Error("A push message handler failed.", exception);
                }
            }
        }

        private sealed class MessageBody
        {
            [JsonPropertyName("from")]
            public string? From { get; set; }

            [JsonPropertyName("data")]
            public Dictionary<string, string>? Data { get; set; }
        }

        /// <summary>The JSON form of a push message, written by generated code (no reflection, so trimmed and ahead-of-time builds keep it).</summary>
        [JsonSerializable(typeof(MessageBody))]
        private sealed partial class PushJson : JsonSerializerContext
        {
        }
    }
}

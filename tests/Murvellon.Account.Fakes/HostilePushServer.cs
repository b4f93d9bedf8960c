using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Murvellon.Account.Fakes
{
    /// <summary>What a hostile push stream sends.</summary>
    public enum HostilePush
    {
        /// <summary>One "data:" line that never ends.</summary>
        EndlessLine,

        /// <summary>Huge events (<see cref="HostilePushServer.EventBytes"/> each) of 32 KB data lines, one after another.</summary>
        GiantEvents,

        /// <summary>One event of short data lines that never reaches its blank line.</summary>
        EndlessEvent,

        /// <summary>Small good messages from the same sender, as fast as the connection takes them.</summary>
        Flood,

        /// <summary>Small good messages, each from a sender of its own, as fast as the connection takes them.</summary>
        FloodOfSenders,
    }

    /// <summary>
    /// A push stream on 127.0.0.1 that sends hostile input on its first <see cref="HostileConnections"/> connections and
    /// behaves afterwards (a token, one message from "after-the-storm", then an open, quiet stream). Each hostile
    /// connection ends after <see cref="HostileBytes"/> bytes (0: never, until the client closes it).
    /// </summary>
    public sealed class HostilePushServer : IAsyncDisposable
    {
        private static readonly byte[] Filler = Encoding.ASCII.GetBytes(new string('x', 64 * 1024));
        private readonly WebApplication app;
        private int connections;
        private long bytesSent;

        private HostilePushServer(WebApplication app, HostilePush kind)
        {
            this.app = app;
            Kind = kind;
        }

        /// <summary>What the hostile connections send.</summary>
        public HostilePush Kind { get; }

        /// <summary>How many connections get the hostile input (the later ones behave).</summary>
        public int HostileConnections { get; set; } = 1;

        /// <summary>The bytes a hostile connection sends before it closes; 0 for no end.</summary>
        public long HostileBytes { get; set; }

        /// <summary>The size of each event of <see cref="HostilePush.GiantEvents"/>.</summary>
        public long EventBytes { get; set; } = 8 * 1024 * 1024;

        /// <summary>The stream's address.</summary>
        public Uri Address { get; private set; } = null!;

        /// <summary>The connections made so far.</summary>
        public int Connections => Volatile.Read(ref connections);

        /// <summary>The bytes sent so far on all connections.</summary>
        public long BytesSent => Interlocked.Read(ref bytesSent);

        /// <summary>Starts a server that sends <paramref name="kind"/>.</summary>
        public static async Task<HostilePushServer> StartAsync(HostilePush kind)
        {
            var builder = WebApplication.CreateSlimBuilder();
            builder.Logging.ClearProviders();
            builder.WebHost.ConfigureKestrel(options => options.Listen(System.Net.IPAddress.Loopback, 0));
            var app = builder.Build();
            var server = new HostilePushServer(app, kind);
            app.MapGet("/push", server.Push);
            await app.StartAsync().ConfigureAwait(false);
            var address = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());
            server.Address = new Uri($"http://127.0.0.1:{address.Port}/push");
            return server;
        }

        public async ValueTask DisposeAsync()
        {
            using var stopping = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            await app.StopAsync(stopping.Token).ConfigureAwait(false);
            await app.DisposeAsync().ConfigureAwait(false);
        }

        private async Task Push(HttpContext context)
        {
            var index = Interlocked.Increment(ref connections);
            context.Response.ContentType = "text/event-stream";
            var aborted = context.RequestAborted;
            try
            {
                if (index > HostileConnections)
                {
                    await Write(context, "event: token\ndata: calm-token\n\nevent: message\ndata: {\"from\": \"after-the-storm\", \"data\": {}}\n\n", aborted).ConfigureAwait(false);
                    await Task.Delay(Timeout.Infinite, aborted).ConfigureAwait(false);
                    return;
                }

                var sent = 0L;
                bool More() => !aborted.IsCancellationRequested && (HostileBytes == 0 || sent < HostileBytes);
                switch (Kind)
                {
                    case HostilePush.EndlessLine:
                        sent += await Write(context, "event: message\ndata: ", aborted).ConfigureAwait(false);
                        while (More())
                        {
                            sent += await Write(context, Filler, aborted).ConfigureAwait(false);
                        }

                        break;
                    case HostilePush.GiantEvents:
                        var line = Encoding.ASCII.GetBytes("data: " + new string('x', 32 * 1024) + "\n");
                        while (More())
                        {
                            sent += await Write(context, "event: message\n", aborted).ConfigureAwait(false);
                            for (var inEvent = 0L; inEvent < EventBytes && More(); inEvent += line.Length)
                            {
                                sent += await Write(context, line, aborted).ConfigureAwait(false);
                            }

                            sent += await Write(context, "\n", aborted).ConfigureAwait(false);
                        }

                        break;
                    case HostilePush.EndlessEvent:
                        sent += await Write(context, "event: message\n", aborted).ConfigureAwait(false);
                        var lines = Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("data: xxxxxxxxxx\n", 4096)));
                        while (More())
                        {
                            sent += await Write(context, lines, aborted).ConfigureAwait(false);
                        }

                        break;
                    case HostilePush.Flood:
                    case HostilePush.FloodOfSenders:
                        var number = 0;
                        while (More())
                        {
                            var batch = new StringBuilder();
                            for (var i = 0; i < 256; i++, number++)
                            {
                                var from = Kind == HostilePush.Flood ? "flooder" : "flooder-" + number;
                                batch.Append("event: message\ndata: {\"from\": \"").Append(from).Append("\", \"data\": {\"n\": \"").Append(number).Append("\"}}\n\n");
                            }

                            sent += await Write(context, batch.ToString(), aborted).ConfigureAwait(false);
                        }

                        break;
                }
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or InvalidOperationException)
            {
                // The client closed the stream.
            }
        }

        private Task<long> Write(HttpContext context, string text, CancellationToken aborted) =>
            Write(context, Encoding.UTF8.GetBytes(text), aborted);

        private async Task<long> Write(HttpContext context, byte[] bytes, CancellationToken aborted)
        {
            await context.Response.Body.WriteAsync(bytes, aborted).ConfigureAwait(false);
            await context.Response.Body.FlushAsync(aborted).ConfigureAwait(false);
            Interlocked.Add(ref bytesSent, bytes.Length);
            return bytes.Length;
        }
    }
}

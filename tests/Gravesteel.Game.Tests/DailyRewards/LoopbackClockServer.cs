using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Gravesteel.Game.Tests.DailyRewards;

/// <summary>
/// A raw HTTP server on 127.0.0.1 and a free port, answering each path with a scripted reply: a status and a
/// body, optionally after a delay, or headers that promise a body that never comes, or the odder shapes of
/// <see cref="Reply"/>.
/// </summary>
internal sealed class LoopbackClockServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly ConcurrentDictionary<string, Func<int, Reply>> routes = new();
    private readonly ConcurrentDictionary<string, int> hits = new();
    private readonly CancellationTokenSource stop = new();

    public LoopbackClockServer()
    {
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string Url(string path) => "http://127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture) + path;

    /// <summary>The reply of a path by the attempt's number, counted from 1.</summary>
    public void Route(string path, Func<int, Reply> reply) => routes[path] = reply;

    public void Route(string path, Reply reply) => routes[path] = _ => reply;

    public int Hits(string path) => hits.TryGetValue(path, out var n) ? n : 0;

    /// <summary>Requests of every path together.</summary>
    public int AllHits
    {
        get
        {
            var total = 0;
            foreach (var pair in hits)
            {
                total += pair.Value;
            }

            return total;
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        stop.Dispose();
    }

    private static string ReasonPhrase(int status) => status switch
    {
        200 => "OK",
        301 => "Moved Permanently",
        302 => "Found",
        404 => "Not Found",
        503 => "Service Unavailable",
        _ => "Internal Server Error",
    };

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }

            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = new StringBuilder();
                var buffer = new byte[1];
                while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await stream.ReadAsync(buffer, stop.Token) == 1)
                {
                    head.Append((char)buffer[0]);
                }

                var path = head.ToString().Split(' ')[1];
                var attempt = hits.AddOrUpdate(path, 1, (_, n) => n + 1);
                var reply = routes.TryGetValue(path, out var route) ? route(attempt) : new Reply(404, "");
                if (reply.DelaySeconds > 0)
                {
                    await Task.Delay(TimeSpan.FromSeconds(reply.DelaySeconds), stop.Token);
                }

                if (reply.Raw is { } raw)
                {
                    // Exactly these bytes, then the connection closes.
                    await stream.WriteAsync(raw, stop.Token);
                    await stream.FlushAsync(stop.Token);
                    return;
                }

                await Answer(stream, reply);
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException or IndexOutOfRangeException)
            {
                // The test is over or the client left.
            }
        }
    }

    private async Task Answer(NetworkStream stream, Reply reply)
    {
        var body = reply.BodyBytes ?? Encoding.UTF8.GetBytes(reply.Body);
        var length = reply.NeverEnds ? body.Length + 1000 : body.Length;
        var header = new StringBuilder();
        header.Append(CultureInfo.InvariantCulture, $"HTTP/1.1 {reply.Status} {ReasonPhrase(reply.Status)}\r\nContent-Type: application/json\r\n");
        if (reply.Chunked)
        {
            header.Append("Transfer-Encoding: chunked\r\n");
        }
        else if (!reply.NoLength)
        {
            header.Append(CultureInfo.InvariantCulture, $"Content-Length: {length}\r\n");
        }

        if (reply.Location is { } location)
        {
            header.Append("Location: ").Append(location).Append("\r\n");
        }

        header.Append("Connection: close\r\n\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(header.ToString()), stop.Token);
        if (reply.DripSeconds > 0)
        {
            // One byte at a time: every read gets something, the whole never arrives in time.
            for (var i = 0; i < body.Length; i++)
            {
                await stream.WriteAsync(body.AsMemory(i, 1), stop.Token);
                await stream.FlushAsync(stop.Token);
                await Task.Delay(TimeSpan.FromSeconds(reply.DripSeconds), stop.Token);
            }
        }
        else if (reply.Chunked)
        {
            const int ChunkBytes = 512;
            for (var at = 0; at < body.Length; at += ChunkBytes)
            {
                var size = Math.Min(ChunkBytes, body.Length - at);
                await stream.WriteAsync(Encoding.ASCII.GetBytes(size.ToString("x", CultureInfo.InvariantCulture) + "\r\n"), stop.Token);
                await stream.WriteAsync(body.AsMemory(at, size), stop.Token);
                await stream.WriteAsync("\r\n"u8.ToArray(), stop.Token);
            }

            await stream.WriteAsync("0\r\n\r\n"u8.ToArray(), stop.Token);
        }
        else
        {
            await stream.WriteAsync(body, stop.Token);
        }

        await stream.FlushAsync(stop.Token);
        if (reply.NeverEnds)
        {
            await Task.Delay(Timeout.Infinite, stop.Token);
        }
    }

    /// <summary>
    /// A scripted reply. By default a status, a Content-Length and the body's UTF-8 bytes; the extras bend it:
    /// other body bytes, chunked or length-less framing, a redirect's target, a drip of one byte at a time, or raw
    /// bytes in place of a reply.
    /// </summary>
    internal sealed record Reply(int Status, string Body, double DelaySeconds = 0, bool NeverEnds = false)
    {
        public byte[]? BodyBytes { get; init; }

        public bool Chunked { get; init; }

        /// <summary>No Content-Length: the body ends when the connection closes.</summary>
        public bool NoLength { get; init; }

        public string? Location { get; init; }

        public double DripSeconds { get; init; }

        public byte[]? Raw { get; init; }
    }
}

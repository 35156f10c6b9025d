using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Gravesteel.Game.Tests.DailyRewards;

/// <summary>
/// A raw HTTP server on 127.0.0.1 and a free port, answering each path with a scripted reply: a status and a
/// body, optionally after a delay, or headers that promise a body that never comes.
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

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        stop.Dispose();
    }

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

                var body = Encoding.UTF8.GetBytes(reply.Body);
                var length = reply.NeverEnds ? body.Length + 1000 : body.Length;
                var header = string.Format(CultureInfo.InvariantCulture, "HTTP/1.1 {0} {1}\r\nContent-Type: application/json\r\nContent-Length: {2}\r\nConnection: close\r\n\r\n", reply.Status, reply.Status == 200 ? "OK" : "Internal Server Error", length);
                await stream.WriteAsync(Encoding.ASCII.GetBytes(header), stop.Token);
                await stream.WriteAsync(body, stop.Token);
                await stream.FlushAsync(stop.Token);
                if (reply.NeverEnds)
                {
                    await Task.Delay(Timeout.Infinite, stop.Token);
                }
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException or IndexOutOfRangeException)
            {
                // The test is over or the client left.
            }
        }
    }

    internal sealed record Reply(int Status, string Body, double DelaySeconds = 0, bool NeverEnds = false);
}

using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace MemoGrid.Reliability;

/// A tiny HTTP/1.1 server on 127.0.0.1 for the downloader tests and the reliability runs: fixed answers by path,
/// with delays, dripped bodies and missing or lying lengths. Records every path asked for.
public sealed class LoopbackServer : IDisposable
{
    /// How one path is answered.
    public sealed record Answer(int Status, byte[] Body, string ContentType = "application/octet-stream")
    {
        /// Waits this long before sending anything.
        public int DelayMs { get; init; }
        /// Sends the body a byte at a time with this pause between bytes.
        public int DripMs { get; init; }
        /// False sends no Content-Length and ends the body by closing the connection.
        public bool SendLength { get; init; } = true;
    }

    private readonly TcpListener mListener;
    private readonly CancellationTokenSource mStop = new();
    private readonly ConcurrentDictionary<string, Answer> mAnswers = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> mRequests = new();

    public Uri Base { get; }
    public string[] Requests => mRequests.ToArray();

    public LoopbackServer()
    {
        mListener = new TcpListener(IPAddress.Loopback, 0);
        mListener.Start();
        Base = new Uri($"http://127.0.0.1:{((IPEndPoint)mListener.LocalEndpoint).Port}/");
        _ = AcceptLoop();
    }

    public Uri Url(string path) => new(Base, path);

    public void Serve(string path, Answer answer) => mAnswers[path] = answer;

    public void Serve(string path, byte[] body, string contentType = "application/octet-stream") => Serve(path, new Answer(200, body, contentType));

    public void Serve(string path, string text) => Serve(path, Encoding.UTF8.GetBytes(text), "application/xml; charset=utf-8");

    /// A port that was free a moment ago and has no listener now: connections are refused.
    public static Uri ClosedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return new Uri($"http://127.0.0.1:{port}/doc.xml");
    }

    private async Task AcceptLoop()
    {
        while (!mStop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await mListener.AcceptTcpClientAsync(mStop.Token); }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { return; }
            _ = Handle(client);
        }
    }

    private async Task Handle(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                string? path = await ReadRequestPath(stream);
                if (path is null) return;
                mRequests.Enqueue(path);
                var answer = mAnswers.TryGetValue(path, out var a) ? a : new Answer(404, Encoding.ASCII.GetBytes("not here"), "text/plain");
                if (answer.DelayMs > 0) await Task.Delay(answer.DelayMs, mStop.Token);
                var head = new StringBuilder();
                head.Append("HTTP/1.1 ").Append(answer.Status).Append(answer.Status == 200 ? " OK" : " Not Found").Append("\r\n");
                head.Append("Content-Type: ").Append(answer.ContentType).Append("\r\n");
                if (answer.SendLength) head.Append("Content-Length: ").Append(answer.Body.Length).Append("\r\n");
                head.Append("Connection: close\r\n\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), mStop.Token);
                if (answer.DripMs > 0)
                {
                    for (int i = 0; i < answer.Body.Length; i++)
                    {
                        await stream.WriteAsync(answer.Body.AsMemory(i, 1), mStop.Token);
                        await Task.Delay(answer.DripMs, mStop.Token);
                    }
                }
                else
                {
                    await stream.WriteAsync(answer.Body, mStop.Token);
                }
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException)
            {
                // The client gave up (a time-out or a body too large): nothing to answer.
            }
        }
    }

    private static async Task<string?> ReadRequestPath(NetworkStream stream)
    {
        var buffer = new byte[8192];
        int used = 0;
        while (used < buffer.Length)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(used));
            if (n == 0) return null;
            used += n;
            var text = Encoding.ASCII.GetString(buffer, 0, used);
            if (!text.Contains("\r\n\r\n", StringComparison.Ordinal)) continue;
            var parts = text[..text.IndexOf('\r')].Split(' ');
            return parts.Length >= 2 ? parts[1] : null;
        }
        return null;
    }

    public void Dispose()
    {
        mStop.Cancel();
        mListener.Stop();
        mStop.Dispose();
    }
}

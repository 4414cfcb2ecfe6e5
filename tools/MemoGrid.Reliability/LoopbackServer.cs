using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace MemoGrid.Reliability;

/// A tiny HTTP/1.1 server on 127.0.0.1 for the downloader tests and the reliability runs: fixed answers by path,
/// answers held back at a gate, and missing or lying lengths. Records every path asked for,
/// and says when it has sent what it will send of an answer.
public sealed class LoopbackServer : IDisposable
{
    /// How one path is answered.
    public sealed record Answer(int Status, byte[] Body, string ContentType = "application/octet-stream")
    {
        /// Nothing is sent until this completes (never, for a server that does not answer).
        public Task? HeadersGate { get; init; }
        /// The headers and the first half of the body go out, the rest once this completes.
        public Task? BodyGate { get; init; }
        /// False sends no Content-Length and ends the body by closing the connection.
        public bool SendLength { get; init; } = true;
    }

    private readonly TcpListener mListener;
    private readonly CancellationTokenSource mStop = new();
    private readonly ConcurrentDictionary<string, Answer> mAnswers = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> mRequests = new();
    private readonly ConcurrentDictionary<string, TaskCompletionSource> mSent = new(StringComparer.Ordinal);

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

    /// Completes once the answer to <paramref name="path"/> has gone out as far as it goes:
    /// all of it, or up to the gate it waits at (also when the client gave up first).
    public Task Sent(string path) => SentSource(path).Task;

    private TaskCompletionSource SentSource(string path) =>
        mSent.GetOrAdd(path, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));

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
                try
                {
                    await Send(stream, path, answer);
                }
                finally
                {
                    SentSource(path).TrySetResult();
                }
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException)
            {
                // The client gave up (a time-out or a body too large): nothing to answer.
            }
        }
    }

    private async Task Send(NetworkStream stream, string path, Answer answer)
    {
        if (answer.HeadersGate is { } headers)
        {
            SentSource(path).TrySetResult();
            await headers.WaitAsync(mStop.Token);
        }
        var head = new StringBuilder();
        head.Append("HTTP/1.1 ").Append(answer.Status).Append(answer.Status == 200 ? " OK" : " Not Found").Append("\r\n");
        head.Append("Content-Type: ").Append(answer.ContentType).Append("\r\n");
        if (answer.SendLength) head.Append("Content-Length: ").Append(answer.Body.Length).Append("\r\n");
        head.Append("Connection: close\r\n\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), mStop.Token);
        if (answer.BodyGate is { } rest)
        {
            int half = answer.Body.Length / 2;
            await stream.WriteAsync(answer.Body.AsMemory(0, half), mStop.Token);
            await stream.FlushAsync(mStop.Token);
            SentSource(path).TrySetResult();
            await rest.WaitAsync(mStop.Token);
            await stream.WriteAsync(answer.Body.AsMemory(half), mStop.Token);
        }
        else
        {
            await stream.WriteAsync(answer.Body, mStop.Token);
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

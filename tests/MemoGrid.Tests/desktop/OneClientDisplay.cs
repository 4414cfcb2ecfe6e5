using System.Net.Sockets;

namespace MemoGrid.Tests.Desktop;

/// An X display that lets one client through to a real server and drops every later one, as
/// a server in the middle of a reset does. The first client of a memogrid start is its own
/// display connection; the second is raylib's.
public sealed class OneClientDisplay : IDisposable
{
    private readonly Socket mListener;
    private readonly string mSocketPath;
    private readonly string mServerSocket;
    private readonly CancellationTokenSource mStop = new();
    private readonly List<Socket> mOpen = [];
    private int mAccepted;

    public string Display { get; }

    /// serverDisplay is a running server's display, such as ":5".
    public OneClientDisplay(string serverDisplay)
    {
        mServerSocket = $"/tmp/.X11-unix/X{serverDisplay.TrimStart(':')}";
        int number = Enumerable.Range(500, 400).First(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));
        mSocketPath = $"/tmp/.X11-unix/X{number}";
        mListener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        mListener.Bind(new UnixDomainSocketEndPoint(mSocketPath));
        mListener.Listen(8);
        Display = $":{number}";
        _ = AcceptLoop();
    }

    public int Accepted => Volatile.Read(ref mAccepted);

    private async Task AcceptLoop()
    {
        try
        {
            while (true)
            {
                Socket client = await mListener.AcceptAsync(mStop.Token);
                if (Interlocked.Increment(ref mAccepted) > 1)
                {
                    client.Dispose();
                    continue;
                }
                var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                await server.ConnectAsync(new UnixDomainSocketEndPoint(mServerSocket), mStop.Token);
                lock (mOpen) mOpen.AddRange([client, server]);
                _ = Pipe(client, server);
                _ = Pipe(server, client);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // Stopped.
        }
    }

    private async Task Pipe(Socket from, Socket to)
    {
        var buffer = new byte[64 * 1024];
        try
        {
            while (true)
            {
                int n = await from.ReceiveAsync(buffer, SocketFlags.None, mStop.Token);
                if (n == 0) break;
                await to.SendAsync(buffer.AsMemory(0, n), SocketFlags.None, mStop.Token);
            }
            to.Shutdown(SocketShutdown.Send);
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // Either side went away.
        }
    }

    public void Dispose()
    {
        mStop.Cancel();
        mListener.Dispose();
        lock (mOpen) foreach (var s in mOpen) s.Dispose();
        try { File.Delete(mSocketPath); } catch (IOException) { }
        mStop.Dispose();
    }
}

using System.Diagnostics;
using System.Net.Sockets;

namespace MemoGrid.Reliability;

/// Displays the window cannot use: an X server without GLX, one with an 8-bit screen, one that
/// wants a cookie the game does not have, and a socket that accepts and never answers. Each
/// start must exit 1, in time, with one line of the game's own naming what is missing.
public static class DisplayTrial
{
    public const string NoGlx = "no-glx";
    public const string EightBitScreen = "8-bit-screen";
    public const string AuthRefused = "display-auth-refused";
    public const string NeverAnswers = "display-never-answers";

    private static readonly TimeSpan sLimit = TimeSpan.FromSeconds(40);

    public static List<string> Run(string kind, string folder)
    {
        Directory.CreateDirectory(folder);
        string server = XServer.Find() ?? throw new InvalidOperationException("Xvfb is not installed");
        switch (kind)
        {
            case NoGlx:
                using (var x = XServer.Start(server, "-extension", "GLX", "-screen", "0", "640x480x24")) return Start(folder, x.Display, "GLX");
            case EightBitScreen:
                using (var x = XServer.Start(server, "-screen", "0", "640x480x8")) return Start(folder, x.Display, "24 bits");
            case AuthRefused:
                string cookies = Path.Combine(folder, "server-cookies");
                var add = Process.Start("xauth", ["-q", "-f", cookies, "add", ":0", ".", Convert.ToHexString(Guid.NewGuid().ToByteArray()).ToLowerInvariant()])!;
                add.WaitForExit();
                if (add.ExitCode != 0) return ["xauth could not make a cookie file"];
                using (var x = XServer.Start(server, "-auth", cookies, "-screen", "0", "640x480x24"))
                    return Start(folder, x.Display, "authorization");
            case NeverAnswers:
                using (var silent = SilentDisplay.Open()) return Start(folder, silent.Display, "did not answer");
            default:
                throw new ArgumentException($"unknown kind '{kind}'", nameof(kind));
        }
    }

    private static List<string> Start(string folder, string display, string named)
    {
        // The game's own cookie file is empty: the tester's must not let it in.
        var env = new Dictionary<string, string?> { ["XAUTHORITY"] = Path.Combine(folder, "no-cookies") };
        using var game = new MemoGridProcess(Path.Combine(folder, "home"), display,
            ["--frames", "2", "--no-ads", "--data-dir", Path.Combine(folder, "data")], env);
        var run = game.Wait(sLimit);
        var problems = new List<string>();
        if (run.TimedOut) problems.Add($"still running after {sLimit.TotalSeconds} s");
        else if (run.ExitCode != 1) problems.Add($"exit {run.ExitCode}, not 1");
        string[] lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length != 1) problems.Add($"{lines.Length} lines on stderr, not 1: '{run.Stderr.ReplaceLineEndings("⏎")}'");
        else if (!lines[0].StartsWith("memogrid: ", StringComparison.Ordinal) || !lines[0].Contains(named, StringComparison.OrdinalIgnoreCase))
            problems.Add($"the line does not say '{named}': {lines[0]}");
        return problems;
    }

    /// A display socket of a number nobody uses, which takes connections and never says a word.
    private sealed class SilentDisplay : IDisposable
    {
        private readonly Socket mListener;
        private readonly string mPath;
        private readonly List<Socket> mClients = [];
        private readonly Thread mAccepting;

        public string Display { get; }

        private SilentDisplay(int number, string path, Socket listener)
        {
            Display = $":{number}";
            mPath = path;
            mListener = listener;
            mAccepting = new Thread(Accept) { IsBackground = true };
            mAccepting.Start();
        }

        public static SilentDisplay Open()
        {
            Directory.CreateDirectory("/tmp/.X11-unix");
            for (int number = 4000 + Environment.ProcessId % 2000; ; number++)
            {
                string path = $"/tmp/.X11-unix/X{number}";
                if (File.Exists(path) || File.Exists($"/tmp/.X{number}-lock")) continue;
                var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                try
                {
                    listener.Bind(new UnixDomainSocketEndPoint(path));
                }
                catch (SocketException)
                {
                    listener.Dispose();
                    continue;
                }
                listener.Listen(8);
                return new SilentDisplay(number, path, listener);
            }
        }

        private void Accept()
        {
            try
            {
                while (true)
                {
                    var client = mListener.Accept();
                    lock (mClients) mClients.Add(client);
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        }

        public void Dispose()
        {
            mListener.Dispose();
            lock (mClients)
                foreach (var c in mClients) c.Dispose();
            try { File.Delete(mPath); } catch (IOException) { }
        }
    }
}

namespace MemoGrid.Reliability;

/// Window starts one after another on a plain Xvfb (one that resets whenever its last client
/// leaves), while threads of this process keep every core busy. Each start must open its
/// window, draw two frames and exit 0.
public sealed class WindowStartTrial : IDisposable
{
    private readonly XServer mServer;
    private readonly CancellationTokenSource mStop = new();
    private readonly List<Thread> mBusy = [];
    private readonly string mFolder;

    public WindowStartTrial(string folder, int busyThreads)
    {
        mFolder = folder;
        Directory.CreateDirectory(folder);
        string server = XServer.Find() ?? throw new InvalidOperationException("Xvfb is not installed");
        mServer = XServer.Start(server);
        for (int i = 0; i < busyThreads; i++)
        {
            var t = new Thread(Spin) { IsBackground = true, Priority = ThreadPriority.BelowNormal };
            t.Start();
            mBusy.Add(t);
        }
    }

    public string Display => mServer.Display;

    private void Spin()
    {
        double x = 1;
        while (!mStop.IsCancellationRequested)
            for (int i = 0; i < 100_000; i++) x = Math.Sqrt(x + i);
        GC.KeepAlive(x);
    }

    public List<string> Run()
    {
        var run = MemoGridProcess.Run(Path.Combine(mFolder, "home"), mServer.Display,
            ["--frames", "2", "--no-ads", "--data-dir", Path.Combine(mFolder, "data")], TimeSpan.FromSeconds(60));
        if (run.ExitCode == 0) return [];
        string kind = run.Crashed ? "crashed" : run.TimedOut ? "hung" : "failed";
        return [$"{kind} with exit {run.ExitCode}: {run.Stderr.Split('\n')[0]}"];
    }

    public void Dispose()
    {
        mStop.Cancel();
        foreach (var t in mBusy) t.Join();
        mServer.Dispose();
        mStop.Dispose();
    }
}

using System.Diagnostics;

namespace MemoGrid.Reliability;

/// The built memogrid executable as a child process, with a home folder of its own so
/// nothing of the tester's settings or records leaks in. The home's ALSA configuration is
/// a null device, so a run has sound without a sound card.
public sealed class MemoGridProcess : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(90);
    private const int NobodyId = 65534;
    // rwxrwxrwx: a folder the dropped user may use.
    public const UnixFileMode Anyone = (UnixFileMode)0x1FF;

    private readonly Process mProcess;
    private readonly Task<string> mStdout;
    private readonly Task<string> mStderr;
    private readonly System.Text.StringBuilder mStderrSoFar = new();
    private readonly Stopwatch mClock = Stopwatch.StartNew();

    public string Arguments { get; }
    public int Id => mProcess.Id;
    public bool HasExited => mProcess.HasExited;

    /// Starts memogrid.dll from beside this assembly, with DISPLAY set to display (or unset,
    /// with WAYLAND_DISPLAY, when null). extraEnvironment entries with a null value are removed.
    /// With unprivileged set, a run by root drops to the user nobody, for whom file
    /// permissions hold (root writes a read-only file regardless). With defaultStopSignals set,
    /// SIGINT and SIGTERM reach the game at their default handling, as in a player's terminal,
    /// even when this process was started with them ignored (a background job of a script):
    /// a signal ignored at the start stays ignored, whatever handler the game installs.
    public MemoGridProcess(string home, string? display, IReadOnlyList<string> args,
        IReadOnlyDictionary<string, string?>? extraEnvironment = null, bool unprivileged = false, string? workingDirectory = null,
        string? shellRedirect = null, bool defaultStopSignals = false)
    {
        bool drop = unprivileged && Environment.IsPrivilegedProcess;
        string dll = drop ? sReachableDll.Value : MemoGridDll();
        var psi = new ProcessStartInfo(drop ? "setpriv" : shellRedirect is not null ? "/bin/sh" : defaultStopSignals ? "env" : DotnetHost())
        {
            RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false,
        };
        // env resets the two and becomes the game, under the same process id.
        if (defaultStopSignals && !drop && shellRedirect is null)
        {
            psi.ArgumentList.Add("--default-signal=INT,TERM");
            psi.ArgumentList.Add(DotnetHost());
        }
        if (drop)
        {
            foreach (var a in new[] { $"--reuid={NobodyId}", $"--regid={NobodyId}", "--clear-groups", DotnetHost() })
                psi.ArgumentList.Add(a);
        }
        else if (shellRedirect is not null)
        {
            // The shell redirects one stream (to /dev/full, or closes it) and becomes the game.
            foreach (var a in new[] { "-c", $"exec \"$@\" {shellRedirect}", "sh", DotnetHost() })
                psi.ArgumentList.Add(a);
        }
        psi.ArgumentList.Add(dll);
        if (workingDirectory is not null) psi.WorkingDirectory = workingDirectory;
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display is not null) psi.Environment["DISPLAY"] = display;
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\n");
        if (drop && !OperatingSystem.IsWindows()) File.SetUnixFileMode(home, Anyone);
        psi.Environment["HOME"] = home;
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, ".config");
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, ".local", "share");
        if (extraEnvironment is not null)
        {
            foreach (var (name, value) in extraEnvironment)
            {
                if (value is null) psi.Environment.Remove(name);
                else psi.Environment[name] = value;
            }
        }
        Arguments = string.Join(' ', args);
        mProcess = Process.Start(psi)!;
        mProcess.StandardInput.Close();
        mStdout = mProcess.StandardOutput.ReadToEndAsync();
        mStderr = ReadStderr(mProcess.StandardError);
    }

    /// What the game has written to stderr so far, while it runs.
    public string StderrSoFar
    {
        get { lock (mStderrSoFar) return mStderrSoFar.ToString(); }
    }

    private async Task<string> ReadStderr(StreamReader stderr)
    {
        var buffer = new char[4096];
        int n;
        while ((n = await stderr.ReadAsync(buffer).ConfigureAwait(false)) > 0)
        {
            lock (mStderrSoFar) mStderrSoFar.Append(buffer, 0, n);
        }
        return StderrSoFar;
    }

    // The dropped user cannot reach a build under a private folder (a checkout in /root, a
    // mktemp folder), so it runs a world-readable copy of the build output instead.
    private static readonly Lazy<string> sReachableDll = new(() =>
    {
        string dll = MemoGridDll();
        if (OperatingSystem.IsWindows() || ReachableByOthers(Path.GetDirectoryName(dll)!)) return dll;
        string copy = Path.Combine(Path.GetTempPath(), $"memogrid-build-{Environment.ProcessId}");
        CopyFolder(AppContext.BaseDirectory, copy);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(copy, true); }
            catch (IOException) { }
        };
        return Path.Combine(copy, Path.GetFileName(dll));
    });

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static bool ReachableByOthers(string folder)
    {
        for (var dir = new DirectoryInfo(folder); dir is not null; dir = dir.Parent)
        {
            if ((dir.UnixFileMode & UnixFileMode.OtherExecute) == 0) return false;
        }
        return true;
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void CopyFolder(string from, string to)
    {
        var readable = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        var traversable = readable | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
        Directory.CreateDirectory(to);
        File.SetUnixFileMode(to, traversable);
        foreach (string file in Directory.EnumerateFiles(from))
        {
            string target = Path.Combine(to, Path.GetFileName(file));
            File.Copy(file, target, true);
            File.SetUnixFileMode(target, readable);
        }
        foreach (string dir in Directory.EnumerateDirectories(from))
            CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    /// The memogrid.dll beside this assembly (tests and this tool both carry one).
    public static string MemoGridDll()
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "memogrid.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException($"memogrid.dll is not beside {AppContext.BaseDirectory}", dll);
        return dll;
    }

    /// Runs to the end and returns how it ended; see <see cref="Wait"/>.
    public static MemoGridResult Run(string home, string? display, IReadOnlyList<string> args, TimeSpan? timeout = null,
        bool unprivileged = false)
    {
        using var process = new MemoGridProcess(home, display, args, unprivileged: unprivileged);
        return process.Wait(timeout);
    }

    /// Waits for the exit. A run that outlasts the timeout is killed and reported as such.
    public MemoGridResult Wait(TimeSpan? timeout = null)
    {
        var limit = timeout ?? DefaultTimeout;
        bool timedOut = !mProcess.WaitForExit(limit);
        if (timedOut) mProcess.Kill(entireProcessTree: true);
        mProcess.WaitForExit();
        return new MemoGridResult(timedOut ? -1 : mProcess.ExitCode, mStdout.Result, mStderr.Result, mClock.Elapsed, timedOut);
    }

    /// Ends the process at once, as a power cut or `kill -9` would.
    public void KillHard()
    {
        try { mProcess.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
    }

    public void Dispose()
    {
        try
        {
            if (!mProcess.HasExited) mProcess.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { }
        mProcess.Dispose();
    }

    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
}

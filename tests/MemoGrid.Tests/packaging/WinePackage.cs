using System.Diagnostics;
using System.IO.Compression;
using MemoGrid.Reliability;
using MemoGrid.Tests.Desktop;
using Xunit.Abstractions;

namespace MemoGrid.Tests.Packaging;

/// The Windows package unpacked once and run under Wine on an Xvfb of its own, with one Wine
/// prefix for every test (its first start takes the most time). Runs without HOME, as a
/// Windows player has none.
public sealed class WinePackage : IDisposable
{
    private readonly string mFolder = Path.Combine(Path.GetTempPath(), "memogrid-wine-" + Guid.NewGuid().ToString("N"));
    private readonly Lock mLock = new();
    private bool mReady;
    private string mWine = "";
    private XServer? mX;

    public string Exe => Path.Combine(mFolder, "MemoGrid", "memogrid.exe");
    public string Prefix => Path.Combine(mFolder, "prefix");
    public string Display => mX!.Display;

    /// The folder Windows keeps a player's local application data in, inside the prefix.
    public string LocalAppData => Path.Combine(Prefix, "drive_c", "users", Environment.UserName, "AppData", "Local");
    public string RoamingAppData => Path.Combine(Prefix, "drive_c", "users", Environment.UserName, "AppData", "Roaming");

    /// Skips (or fails, see <see cref="Packages"/>) without the package or Wine; the first
    /// call unpacks and makes the prefix.
    public void Ready()
    {
        string zip = Packages.File($"memogrid-{Packages.Version}-windows-x64.zip");
        mWine = Packages.Require("wine", "wine");
        Xvfb.Require("Xvfb", "xvfb");
        lock (mLock)
        {
            if (mReady) return;
            ZipFile.ExtractToDirectory(zip, mFolder);
            mX = Xvfb.Start();
            var (code, _, err) = Run(["--version"], TimeSpan.FromMinutes(3));
            Assert.True(code == 0, $"the first start under Wine failed ({code}): {err}");
            // A crash ends the game with its trace on the error stream, rather than leaving it
            // behind Wine's crash dialog where a test could only wait.
            var dialog = Packages.Run(mWine, ["reg", "add", @"HKCU\Software\Wine\WineDbg", "/v", "ShowCrashDialog", "/t", "REG_DWORD", "/d", "0", "/f"],
                WineEnvironment(), TimeSpan.FromMinutes(1));
            Assert.True(dialog.Code == 0, $"Wine's crash dialog could not be turned off ({dialog.Code}): {dialog.Err}");
            mReady = true;
        }
    }

    /// A Linux path as the game under Wine names it.
    public static string WindowsPath(string path) => "Z:" + path.Replace('/', '\\');

    public (int Code, string Out, string Err) Run(IEnumerable<string> args, TimeSpan? timeout = null) =>
        Packages.Run(mWine, [Exe, .. args], WineEnvironment(), timeout);

    /// Starts the game and returns the process that runs it; <paramref name="errorLine"/> hears
    /// each line it prints to its error stream.
    public Process Start(IEnumerable<string> args, Action<string>? errorLine = null)
    {
        var psi = new ProcessStartInfo(mWine) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Exe);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (name, value) in WineEnvironment())
        {
            if (value is null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) errorLine?.Invoke(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// Starts the game and waits for its window. A start that shows none (the game ended, or
    /// no window within a minute) is told to <paramref name="log"/> with what the game printed
    /// and what stood on the display, and tried once more: a loaded machine can stall Wine's
    /// start of its services, which is not what these tests are about. A second such start fails.
    public WineGame Open(IReadOnlyList<string> args, int width, int height, ITestOutputHelper log)
    {
        var failures = new List<string>();
        for (int attempt = 1; attempt <= 2; attempt++)
        {
            var game = new WineGame();
            game.Process = Start(args, game.AddError);
            var window = GameWindow.TryFind(Display, width, height, TimeSpan.FromSeconds(60), () => game.Process.HasExited);
            if (window is not null)
            {
                game.Window = window;
                return game;
            }
            string what = game.Process.HasExited ? $"the game ended ({game.Process.ExitCode})" : "no window within 60 s";
            string windows = GameWindow.Names(Display);
            game.Dispose();
            failures.Add($"start {attempt}: {what}; windows on {Display}: {windows}; the game printed: {game.Errors.Trim()}");
            log.WriteLine(failures[^1]);
        }
        throw new Xunit.Sdk.XunitException(string.Join("\n", failures));
    }

    /// The Windows process of the game (Wine's loader may have handed over to it), or null.
    public int? GamePid()
    {
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            try
            {
                if (File.ReadAllText(Path.Combine(dir, "cmdline")).StartsWith(Exe, StringComparison.Ordinal)) return pid;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return null;
    }

    private Dictionary<string, string?> WineEnvironment() => new()
    {
        ["WINEPREFIX"] = Prefix,
        ["WINEDEBUG"] = "-all",
        // Wine's own sound drivers would print ALSA's complaints about a machine with no sound card.
        ["WINEDLLOVERRIDES"] = "winealsa.drv,winepulse.drv=d",
        ["DISPLAY"] = mX?.Display,
        ["WAYLAND_DISPLAY"] = null,
        ["HOME"] = null,
        ["XDG_DATA_HOME"] = null,
        ["XDG_CONFIG_HOME"] = null,
    };

    /// Ends this prefix's Wine server (and with it anything of the prefix still running).
    public void Dispose()
    {
        if (mReady)
        {
            try { Packages.Run("wineserver", ["-k"], WineEnvironment(), TimeSpan.FromSeconds(30)); }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
        }
        mX?.Dispose();
        try { Directory.Delete(mFolder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// A game started under Wine, with what it has printed to its error stream; disposing ends it.
public sealed class WineGame : IDisposable
{
    private readonly System.Text.StringBuilder mErrors = new();

    public Process Process { get; internal set; } = null!;
    public GameWindow Window { get; internal set; } = null!;

    public string Errors
    {
        get { lock (mErrors) return mErrors.ToString(); }
    }

    internal void AddError(string line)
    {
        lock (mErrors) mErrors.AppendLine(line);
    }

    public void Dispose()
    {
        Window?.Dispose();
        try { Process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        Process.WaitForExit();
        Process.Dispose();
    }
}

using MemoGrid.App;
using System.Diagnostics;
using System.Globalization;
using MemoGrid.Content;
using MemoGrid.Desktop;
using MemoGrid.Launch;
using MemoGrid.Platform;
using Raylib_cs;

namespace MemoGrid.Bench;

/// The real renderer, font cache and glyph drawing in a 540x960 window, without a frame cap:
/// milliseconds per frame of the still menu and of a demo game, next to the bare raylib
/// program drawing its menu-like frame in the same run. Needs a display.
public static class WindowBench
{
    private const int Width = 540, Height = 960;
    private const int FramesPerBlock = 600;
    private const int Blocks = 5;
    private const int WarmUpMs = 1000;
    private const int Seed = 2024;

    public static bool Run(string? barePath)
    {
        string bare = barePath ?? Path.Combine(AppContext.BaseDirectory, "bare-window");
        Console.WriteLine($"Window ({Width}x{Height}, uncapped, {Blocks} blocks of {FramesPerBlock} frames after {WarmUpMs} ms of warm-up)");
        var menu = Measure(null);
        var game = Measure("perfect");
        var reference = Bare(bare);
        if (reference is null) return false;
        Console.WriteLine($"  bare raylib program:  {reference.Describe("0.000")} ms per frame");
        Console.WriteLine($"  menu:                 {menu.Describe("0.000")} ms per frame, {menu.Median / reference.Median:0.00}x the bare program");
        Console.WriteLine($"  demo game:            {game.Describe("0.000")} ms per frame, {game.Median / reference.Median:0.00}x the bare program");
        var (run, drawn) = Waiting();
        Console.WriteLine($"  still menu, waiting:  {drawn} frames drawn in {WaitingSeconds} s, of {run} run (woken every {WakeEveryMs} ms; target 0 drawn)");
        return true;
    }

    private const int WaitingSeconds = 2;
    private const int WakeEveryMs = 100;

    /// The menu as a player runs it: once it is still, a wake from outside runs a frame that
    /// draws nothing. How many frames ran and how many were drawn.
    private static (int run, long drawn) Waiting()
    {
        var backend = new RaylibBackend(Width, Height, fullscreen: false);
        var store = PrefStore.InMemory(GameHistory.Schema);
        store.SetInt("afterFirstRun", 1);
        using var host = new Host(backend, store, TextWriter.Null, Seed);
        GameLaunch.Start(host, new LaunchOptions());
        using var waker = new Timer(_ => backend.Wake(), null, WakeEveryMs, WakeEveryMs);
        long warmStart = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(warmStart).TotalMilliseconds < WarmUpMs) host.RunFrame();
        long drawn = backend.FramesDrawn;
        int frames = host.FrameCount;
        long start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < WaitingSeconds) host.RunFrame();
        return (host.FrameCount - frames, backend.FramesDrawn - drawn);
    }

    /// The menu alone (the first-run notice answered), or a game the demo player plays.
    private static Samples Measure(string? demo)
    {
        var backend = new RaylibBackend(Width, Height, fullscreen: false) { WaitWhenStill = false };
        Raylib.SetTargetFPS(0);
        var store = PrefStore.InMemory(GameHistory.Schema);
        store.SetInt("afterFirstRun", 1);
        using var host = new Host(backend, store, TextWriter.Null, Seed);
        GameLaunch.Start(host, new LaunchOptions { StartMode = demo is null ? null : "single", Demo = demo });

        long warmStart = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(warmStart).TotalMilliseconds < WarmUpMs) host.RunFrame();
        var ms = new double[Blocks];
        for (int b = 0; b < Blocks; b++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < FramesPerBlock; i++) host.RunFrame();
            ms[b] = Stopwatch.GetElapsedTime(start).TotalMilliseconds / FramesPerBlock;
        }
        return new Samples(ms);
    }

    private static Samples? Bare(string path)
    {
        var start = new ProcessStartInfo(path)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "--frames", FramesPerBlock.ToString(CultureInfo.InvariantCulture), "--uncapped",
                     "--warmup-ms", WarmUpMs.ToString(CultureInfo.InvariantCulture), "--repeat", Blocks.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        Process p;
        try { p = Process.Start(start)!; }
        catch (System.ComponentModel.Win32Exception e)
        {
            Console.Error.WriteLine($"memogrid-bench: cannot run the bare program '{path}': {e.Message}");
            return null;
        }
        using (p)
        {
            var stderr = p.StandardError.ReadToEndAsync();
            var values = new List<double>();
            for (string? line = p.StandardOutput.ReadLine(); line is not null; line = p.StandardOutput.ReadLine())
                if (line.StartsWith("ms-per-frame ", StringComparison.Ordinal))
                    values.Add(double.Parse(line["ms-per-frame ".Length..], CultureInfo.InvariantCulture));
            p.WaitForExit();
            if (p.ExitCode != 0 || values.Count == 0)
            {
                Console.Error.WriteLine($"memogrid-bench: the bare program failed (exit {p.ExitCode}): {stderr.Result.Trim()}");
                return null;
            }
            return new Samples(values.ToArray());
        }
    }
}

using System.Diagnostics;
using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Content;
using MemoGrid.Launch;
using MemoGrid.Platform;

namespace MemoGrid.Bench;

/// What a change of theme costs on a running screen: the frame that takes it up, with every
/// texture it draws painted again (as the window's upload would), against an unchanged frame;
/// and what the frames after it allocate.
public static class ThemeBench
{
    private const int Switches = 31;
    private const int StillFrames = 60;

    public static void Run()
    {
        foreach (string screen in new[] { "menu", "single", "stats" })
        {
            using var host = new Host(new HeadlessBackend(1080, 1920), PrefStore.InMemory(GameHistory.Schema), TextWriter.Null, 4);
            host.Store.SetInt(StoredKeys.AfterFirstRun.Name, 1);
            GameLaunch.Start(host, new LaunchOptions { StartMode = screen == "menu" ? null : screen });
            for (int i = 0; i < 30; i++) host.RunFrame();
            bool tiles = screen == "single";
            PaintDrawn(host, tiles);

            var change = new double[Switches];
            var still = new double[Switches];
            long allocated = 0, unswitched = 0;
            for (int s = 0; s < 2 * Switches; s++)
            {
                bool switching = s % 2 == 0;
                // Every other turn keeps the theme: what the same frames allocate without a change.
                if (!switching)
                {
                    long b = GC.GetAllocatedBytesForCurrentThread();
                    for (int f = 0; f < StillFrames + 1; f++) host.RunFrame();
                    unswitched += GC.GetAllocatedBytesForCurrentThread() - b;
                    continue;
                }
                int k = s / 2;
                StoredKeys.Theme.Set(host.Store, (k + 1) % 3);
                long start = Stopwatch.GetTimestamp();
                host.RunFrame();
                PaintDrawn(host, tiles);
                change[k] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;

                long t0 = Stopwatch.GetTimestamp();
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int f = 0; f < StillFrames; f++) host.RunFrame();
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                still[k] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / StillFrames;
            }
            double c = Median(change), u = Median(still);
            Console.WriteLine($"{screen,-7} theme change frame {c,7:f2} ms (median of {Switches}), unchanged frame {u,6:f3} ms, ratio {c / u,6:f0}x; " +
                $"{allocated} bytes allocated in the {Switches * StillFrames} frames after the changes, {unswitched} in as many without one");
        }
    }

    // The renderer paints a texture again when its version moves; reading the pixels does the same work.
    private static void PaintDrawn(Host host, bool tiles)
    {
        var list = host.Gui.DrawList;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Texture is { } t) _ = t.Pixels;
        if (!tiles) return;
        foreach (var sp in GameAssets.Of(host).NumSprites) _ = sp.Texture.Pixels;
    }

    private static double Median(double[] v)
    {
        var s = (double[])v.Clone();
        Array.Sort(s);
        return s[s.Length / 2];
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace MemoGrid.BareWindow;

/// raylib alone: the same 540x960 window as memogrid, a menu-like frame (a gradient,
/// 15 rounded rectangles, 5 text draws in Roboto), then exit.
///   bare-window                  one frame, then exit (the start benchmark)
///   bare-window --frames N       N frames at 60 fps
///   --size WxH                   another window size, the frame scaled to it
///   bare-window --frames N --uncapped --warmup-ms M --repeat R
///                                frames for M ms, then R blocks of N frames without a
///                                frame cap, each printed as "ms-per-frame X" (the window benchmark)
public static class Program
{
    private static int Width = 540, Height = 960;

    public static int Main(string[] args)
    {
        int frames = 1, warmupMs = 0, repeat = 1;
        bool uncapped = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--warmup-ms": warmupMs = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--repeat": repeat = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--uncapped": uncapped = true; break;
                case "--size":
                    var wh = args[++i].Split('x');
                    Width = int.Parse(wh[0], CultureInfo.InvariantCulture);
                    Height = int.Parse(wh[1], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine($"bare-window: unknown option '{args[i]}'");
                    return 2;
            }
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Width, Height, "bare window");
        if (!(bool)Raylib.IsWindowReady()) return 1;
        Raylib.SetTargetFPS(uncapped ? 0 : 60);

        byte[] ttf = ReadFont();
        Font font = Raylib.LoadFontFromMemory(".ttf", ttf, 32, null, 0);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);

        long warmStart = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(warmStart).TotalMilliseconds < warmupMs) DrawFrame(font);
        for (int r = 0; r < repeat; r++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < frames; i++) DrawFrame(font);
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (uncapped) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ms-per-frame {ms / frames:0.000}"));
        }

        Raylib.UnloadFont(font);
        Raylib.CloseWindow();
        return 0;
    }

    private static void DrawFrame(Font font)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawRectangleGradientV(0, 0, Width, Height, new Color(40, 60, 120, 255), new Color(10, 14, 30, 255));
        float k = Width / 540f;
        for (int i = 0; i < 15; i++)
        {
            int col = i % 3, row = i / 3;
            var r = new Rectangle(k * (40 + col * 160), k * (200 + row * 130), k * 140, k * 110);
            Raylib.DrawRectangleRounded(r, 0.25f, 8, new Color(230, 236, 250, 255));
        }
        for (int i = 0; i < 5; i++)
            Raylib.DrawTextEx(font, "Memory grid 1 2 3", new Vector2(k * 40, k * (30 + i * 34)), k * 32, 0, Color.White);
        Raylib.EndDrawing();
    }

    private static byte[] ReadFont()
    {
        using Stream s = typeof(Program).Assembly.GetManifestResourceStream("Roboto-Regular.ttf")!;
        var bytes = new byte[s.Length];
        s.ReadExactly(bytes);
        return bytes;
    }
}

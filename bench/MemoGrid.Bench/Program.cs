namespace MemoGrid.Bench;

/// dotnet run --project bench/MemoGrid.Bench -c Release -- [platform|game|stats|icons|span [HISTORIES]|theme|all|window [BARE_WINDOW]|click DISPLAY WINDOW X Y [TRIES]]
public static class Program
{
    public static int Main(string[] args)
    {
        string which = args.Length > 0 ? args[0] : "all";
        switch (which)
        {
            case "platform":
                PlatformBench.Run();
                return 0;
            case "game":
                GameBench.Run();
                return 0;
            case "stats":
                StatsBench.Run();
                return 0;
            case "icons":
                IconBench.Run();
                return 0;
            case "span":
                SpanBench.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1000);
                return 0;
            case "theme":
                ThemeBench.Run();
                return 0;
            case "all":
                PlatformBench.Run();
                Console.WriteLine();
                GameBench.Run();
                Console.WriteLine();
                StatsBench.Run();
                Console.WriteLine();
                IconBench.Run();
                return 0;
            case "click":
                return ClickBench.Run(args) ? 0 : 1;
            case "window":
                return WindowBench.Run(args.Length > 1 ? args[1] : null) ? 0 : 1;
            default:
                Console.Error.WriteLine($"memogrid-bench: unknown benchmark '{which}': use platform, game, stats, icons, span, theme, all, window or click");
                return 2;
        }
    }
}

using System.Reflection;

namespace MemoGrid.Bench;

/// dotnet run --project bench/MemoGrid.Bench -c Release -- [platform|game|stats|all]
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
                return RunGameBench() ? 0 : 1;
            case "stats":
                StatsBench.Run();
                return 0;
            case "all":
                PlatformBench.Run();
                Console.WriteLine();
                bool game = RunGameBench();
                Console.WriteLine();
                StatsBench.Run();
                return game ? 0 : 1;
            default:
                Console.Error.WriteLine($"memogrid-bench: unknown benchmark '{which}': use platform, game, stats or all");
                return 2;
        }
    }

    /// The game's benchmark lives in GameBench.cs; found by name so this dispatch builds
    /// with or without it.
    private static bool RunGameBench()
    {
        MethodInfo? run = typeof(Program).Assembly.GetType("MemoGrid.Bench.GameBench")
            ?.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes);
        if (run is null)
        {
            Console.Error.WriteLine("memogrid-bench: the game benchmark (GameBench.Run) is not in this build");
            return false;
        }
        run.Invoke(null, null);
        return true;
    }
}

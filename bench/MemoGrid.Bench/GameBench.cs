using MemoGrid.App;
using System.Diagnostics;
using MemoGrid.Content;
using MemoGrid.Game;
using MemoGrid.Launch;
using MemoGrid.Platform;
using State = MemoGrid.Game.GameController.GameState;

namespace MemoGrid.Bench;

/// A headless game played by the demo player: how much faster than real time ten rounds
/// run, and what the frames allocate once a round is built. Games are played for at least a
/// second first, so the JIT has optimised the frame loop; then several games are timed.
public static class GameBench
{
    private const int Seed = 2024;
    private static readonly TimeSpan sWarmUp = TimeSpan.FromSeconds(1);
    // On a busy machine the JIT's background tier-up can take longer than the second: warm-up
    // goes on until three games in a row take about the same time, up to this long.
    private static readonly TimeSpan sWarmUpLimit = TimeSpan.FromSeconds(10);
    private const double SteadyWithin = 0.1;
    private const int TimedGames = 9;

    // Phases of a round, and the finished panel, as the frame ends.
    private enum Phase { StartCountdown, NumbersShown, Playing, RoundResult, Finished }

    private static readonly string[] sPhaseNames = ["start countdown", "numbers shown", "playing", "round result", "game finished"];
    // At most this many frames on the finished panel.
    private const int FinishedFrames = 600;

    public static void Run()
    {
        long baseline = HostBaseline();
        using var host = new Host(new HeadlessBackend(720, 1280), PrefStore.InMemory(GameHistory.Schema), TextWriter.Null, Seed);
        GameLaunch.Start(host, new LaunchOptions { StartMode = "single", Demo = "perfect" });
        host.RunFrame();
        var game = GameController.Find(host.CurrentScene)!;

        long warmStart = Stopwatch.GetTimestamp();
        int warmGames = 0;
        var recent = new double[3];
        while (Stopwatch.GetElapsedTime(warmStart) < sWarmUpLimit
               && (Stopwatch.GetElapsedTime(warmStart) < sWarmUp || warmGames < recent.Length || !Steady(recent)))
        {
            long start = Stopwatch.GetTimestamp();
            PlayToTheEnd(host, game, null);
            recent[warmGames % recent.Length] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            game.RestartGame();
            warmGames++;
        }
        double warmSeconds = Stopwatch.GetElapsedTime(warmStart).TotalSeconds;

        var speeds = new double[TimedGames];
        var wallMs = new double[TimedGames];
        int frames = 0;
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var total = Stopwatch.StartNew();
        for (int g = 0; g < TimedGames; g++)
        {
            long start = Stopwatch.GetTimestamp();
            frames = PlayToTheEnd(host, game, null);
            var wall = Stopwatch.GetElapsedTime(start);
            double played = frames * (double)host.Time.UnscaledDeltaTime;
            speeds[g] = played / wall.TotalSeconds;
            wallMs[g] = wall.TotalMilliseconds;
            game.RestartGame();
        }
        total.Stop();
        var cpuUsed = Process.GetCurrentProcess().TotalProcessorTime - cpu;

        // One more game for the allocation figures, which watching every frame would slow.
        var stats = new PhaseStats[sPhaseNames.Length];
        for (int i = 0; i < stats.Length; i++) stats[i] = new PhaseStats();
        PlayToTheEnd(host, game, stats);
        // Read before the demo player's "Play again" starts the next game from 0.
        int lastScore = game.mTotalScore;
        // Until the demo player presses "Play again", whose frame builds the next game.
        for (int i = 0; i < FinishedFrames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (game.mGameState != State.GameFinished) break;
            stats[(int)Phase.Finished].Add(bytes);
        }

        double playedSeconds = frames * (double)host.Time.UnscaledDeltaTime;
        Console.WriteLine("Game (demo player, seed {0}, 720x1280 headless)", Seed);
        Console.WriteLine("  warm-up: {0} games in {1:0.00} s", warmGames, warmSeconds);
        Console.WriteLine("  ten rounds: {0} frames, {1:0.0} s of play; {2} games timed, {3:0.000} s wall, {4:0.000} s CPU in all",
            frames, playedSeconds, TimedGames, total.Elapsed.TotalSeconds, cpuUsed.TotalSeconds);
        Console.WriteLine("  wall per game: median (min..max) {0} ms", new Samples(wallMs).Describe("0.00"));
        Console.WriteLine("  speed: {0}x real time (target 200x or more)", new Samples(speeds).Describe("0"));
        Console.WriteLine("  total score {0}", lastScore);

        Console.WriteLine("  managed allocation per frame once a round is built (target 0):");
        Console.WriteLine("    the host's own frame, a screen with one idle object: {0} B", baseline);
        Console.WriteLine("    the game's frames beyond that, by phase:");
        for (int i = 0; i < stats.Length; i++)
        {
            var s = stats[i];
            double mean = s.Frames == 0 ? 0 : s.Bytes / (double)s.Frames - baseline;
            Console.WriteLine("      {0,-16} {1,5} frames, {2,5} above it, max {3,7} B, mean {4,7:0.0} B",
                sPhaseNames[i], s.Frames, s.Above(baseline), s.Max - baseline, mean);
        }
        Console.WriteLine("    (frames that build a round or end the game are left out; the texts that change, the");
        Console.WriteLine("    countdown's seconds, the counted-up score and the tiles' numbers, are laid out in place)");
    }

    private static bool Steady(double[] ms)
    {
        double min = ms.Min(), max = ms.Max();
        return max - min <= SteadyWithin * min;
    }

    /// Bytes one frame of the bare host allocates, so the game's share can be told apart.
    private static long HostBaseline()
    {
        using var host = new Host(new HeadlessBackend(720, 1280), PrefStore.InMemory(GameHistory.Schema), TextWriter.Null, Seed);
        host.RegisterScreen("idle", s => s.CreateObject("idle"));
        host.LoadScreenNow("idle");
        for (int i = 0; i < 60; i++) host.RunFrame();
        const int frames = 600;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) host.RunFrame();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
    }

    /// Runs frames until the game is finished; returns how many ran.
    private static int PlayToTheEnd(Host host, GameController game, PhaseStats[]? stats)
    {
        int frames = 0;
        while (game.mGameState != State.GameFinished)
        {
            var firstTile = game.mNumbersObjects.Count > 0 ? game.mNumbersObjects[0] : null;
            int round = game.mRoundNum;
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
            if (frames > 100_000) throw new InvalidOperationException("the demo game does not end");

            bool built = round != game.mRoundNum || game.mGameState == State.GameFinished
                || game.mNumbersObjects.Count == 0 || !ReferenceEquals(firstTile, game.mNumbersObjects[0]);
            if (stats is null || built) continue;
            stats[(int)PhaseOf(game)].Add(bytes);
        }
        return frames;
    }

    private static Phase PhaseOf(GameController game)
    {
        if (game.mGameStartCountdown.Active) return Phase.StartCountdown;
        if (game.mNextRoundCountdown.Active) return Phase.RoundResult;
        return game.mGameState == State.Playing ? Phase.Playing : Phase.NumbersShown;
    }

    private sealed class PhaseStats
    {
        private readonly List<long> mBytes = new(8192);
        public int Frames => mBytes.Count;
        public long Bytes, Max;

        public void Add(long bytes)
        {
            mBytes.Add(bytes);
            Bytes += bytes;
            if (bytes > Max) Max = bytes;
        }

        public int Above(long baseline)
        {
            int n = 0;
            foreach (long b in mBytes) if (b > baseline) n++;
            return n;
        }
    }
}

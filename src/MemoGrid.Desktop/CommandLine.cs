using System.Globalization;
using MemoGrid.Launch;
using MemoGrid.Platform;

namespace MemoGrid.Desktop;

/// The game's options, read by <see cref="GnuOptions"/>.
public static class CommandLine
{
    public const string Usage =
        """
        Usage: memogrid [OPTION]...
           or: memogrid stats [--mode single|double] [--json | --csv] [--data-dir DIR]
           or: memogrid icon FILE
        A memory-training game: remember where the numbers were, then touch them in order.
        The stats command prints the records and the history of finished games in the terminal
        (see memogrid stats --help). The icon command writes the game's icon as a PNG.

          --help                 show this help and exit
          --version              show the version and exit
          --size WxH             window size in pixels (default 540x960, at least 320x480)
          --fullscreen           start full screen
          --data-dir DIR         keep records (prefs.db) in DIR
                                 (default $XDG_DATA_HOME/memogrid or ~/.local/share/memogrid)
          --settings FILE        read settings from FILE
                                 (default $XDG_CONFIG_HOME/memogrid/settings.json, if present)
          --seed N               fix the random draws of the run
          --headless             run without a window, in fixed 1/60 s steps
          --frames N             quit after N frames
          --screenshot FILE      save the last frame as a PNG on exit (not with --headless)
          --start single|double  skip the menu and start a game of single or double digits
          --start stats|options  skip the menu and open the statistics or the options
          --start practice       skip the menu and open the practice screen (the way of play)
          --start timed-test     skip the menu and open the timed test
          --demo MODE            let the computer play: perfect, random, or fail:K
                                 (a wrong touch in every K-th round)
          --games N              quit after N finished games
          --speed N              run the game's clock N times faster (1 to 10), for demos and tests
          --no-ads               show no adverts
        """;

    /// Follows a bad option's line on standard error, where every line carries the program's name.
    public const string TryHelp = "memogrid: try 'memogrid --help' for the options";

    // Past this no graphics driver makes a window.
    internal const int MaxSide = 16384;

    // Each option and what it sets; a valued option's taker answers null, or what is wrong with the value.
    private static readonly Dictionary<string, Action<CommandLineOptions>> sFlags = new(StringComparer.Ordinal)
    {
        ["--help"] = static o => o.ShowHelp = true,
        ["--version"] = static o => o.ShowVersion = true,
        ["--fullscreen"] = static o => o.Fullscreen = true,
        ["--headless"] = static o => o.Headless = true,
        ["--no-ads"] = static o => o.NoAds = true,
    };

    private static readonly Dictionary<string, Func<CommandLineOptions, string, string?>> sValued = new(StringComparer.Ordinal)
    {
        ["--size"] = TakeSize,
        ["--data-dir"] = static (o, v) => TakeName("--data-dir", "folder", v, n => o.DataDir = n),
        ["--settings"] = static (o, v) => TakeName("--settings", "file", v, n => o.SettingsFile = n),
        ["--screenshot"] = static (o, v) => TakeName("--screenshot", "file", v, n => o.Screenshot = n),
        ["--seed"] = TakeSeed,
        ["--frames"] = static (o, v) => TakeCount("--frames", v, int.MaxValue, n => o.Frames = n),
        ["--games"] = static (o, v) => TakeCount("--games", v, int.MaxValue, n => o.Games = n),
        ["--speed"] = static (o, v) => TakeCount("--speed", v, 10, n => o.Speed = n),
        ["--start"] = TakeStart,
        ["--demo"] = TakeDemo,
    };

    /// Reads the arguments; on failure <paramref name="error"/> is one line saying what is wrong.
    public static bool TryParse(IReadOnlyList<string> args, out CommandLineOptions options, out string error)
    {
        var o = options = new CommandLineOptions();
        if (!GnuOptions.TryRead(args, sFlags.Keys, sValued.Keys, (name, value) => Take(o, name, value), out error))
            return false;

        // Help and version win over everything else, as with other GNU tools.
        if (o.ShowHelp || o.ShowVersion) return true;
        if (o.Headless && o.Screenshot is not null)
            return Fail(out error, "--screenshot needs a window: nothing is drawn with --headless");
        if (o.Headless && o.Fullscreen)
            return Fail(out error, "--fullscreen needs a window: it cannot be used with --headless");
        return true;
    }

    private static string? Take(CommandLineOptions o, string name, string? value)
    {
        if (value is not null) return sValued[name](o, value);
        sFlags[name](o);
        return null;
    }

    private static string? TakeSize(CommandLineOptions o, string value)
    {
        if (!TryParseSize(value, out int w, out int h))
            return $"--size: '{value}' is not a size like 540x960";
        if (w < CommandLineOptions.MinWidth || h < CommandLineOptions.MinHeight)
            return $"--size: {w}x{h} is smaller than the minimum {CommandLineOptions.MinWidth}x{CommandLineOptions.MinHeight}";
        if (w > MaxSide || h > MaxSide)
            return $"--size: {w}x{h} is larger than {MaxSide}x{MaxSide}";
        o.Width = w;
        o.Height = h;
        o.SizeGiven = true;
        return null;
    }

    /// A file or folder name, which must not be empty.
    private static string? TakeName(string option, string what, string value, Action<string> set)
    {
        if (value.Length == 0) return $"{option}: the {what} name is empty";
        set(value);
        return null;
    }

    private static string? TakeSeed(CommandLineOptions o, string value)
    {
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, Invariant.Numbers, out int seed))
            return $"--seed: '{value}' is not a whole number";
        o.Seed = seed;
        return null;
    }

    /// A whole number from 1 to <paramref name="max"/>.
    private static string? TakeCount(string option, string value, int max, Action<int> set)
    {
        if (!TryParseCount(value, out int n) || n > max)
            return max == int.MaxValue
                ? $"{option}: '{value}' is not a whole number of 1 or more"
                : string.Create(Invariant.Numbers, $"{option}: '{value}' is not a whole number from 1 to {max}");
        set(n);
        return null;
    }

    private static string? TakeStart(CommandLineOptions o, string value)
    {
        if (!LaunchOptions.IsStartMode(value)) return $"--start: '{value}' is not single, double, stats, options, practice or timed-test";
        o.StartMode = value;
        return null;
    }

    private static string? TakeDemo(CommandLineOptions o, string value)
    {
        if (!DemoPlayer.TryParseStyle(value, out _, out _))
            return $"--demo: '{value}' is not perfect, random or fail:K with K of 1 or more";
        o.Demo = value;
        return null;
    }

    /// "WxH" with whole positive numbers; an upper-case X is accepted too.
    public static bool TryParseSize(string s, out int width, out int height)
    {
        width = height = 0;
        int x = s.IndexOfAny(['x', 'X']);
        return x > 0
            && int.TryParse(s.AsSpan(0, x), NumberStyles.None, Invariant.Numbers, out width)
            && int.TryParse(s.AsSpan(x + 1), NumberStyles.None, Invariant.Numbers, out height)
            && width > 0 && height > 0;
    }

    private static bool TryParseCount(string s, out int n) =>
        int.TryParse(s, NumberStyles.None, Invariant.Numbers, out n) && n >= 1;

    private static bool Fail(out string error, string message)
    {
        error = message;
        return false;
    }
}

using MemoGrid.Desktop.Stats;
using MemoGrid.Desktop;

namespace MemoGrid.Tests.Desktop;

public sealed class CommandLineTests
{
    /// The options that differ from the defaults, as "name=value" in a fixed order, so a
    /// value landing in the wrong option shows up as a wrong description.
    private static string Describe(CommandLineOptions o)
    {
        var d = new CommandLineOptions();
        var parts = new List<string>();
        if (o.ShowHelp) parts.Add("help");
        if (o.ShowVersion) parts.Add("version");
        if (o.Width != d.Width || o.Height != d.Height) parts.Add($"size={o.Width}x{o.Height}");
        if (o.Fullscreen) parts.Add("fullscreen");
        if (o.DataDir is not null) parts.Add($"data-dir={o.DataDir}");
        if (o.SettingsFile is not null) parts.Add($"settings={o.SettingsFile}");
        if (o.Seed is not null) parts.Add($"seed={o.Seed}");
        if (o.Headless) parts.Add("headless");
        if (o.Frames is not null) parts.Add($"frames={o.Frames}");
        if (o.Screenshot is not null) parts.Add($"screenshot={o.Screenshot}");
        if (o.StartMode is not null) parts.Add($"start={o.StartMode}");
        if (o.Demo is not null) parts.Add($"demo={o.Demo}");
        if (o.Games is not null) parts.Add($"games={o.Games}");
        if (o.Speed != d.Speed) parts.Add($"speed={o.Speed}");
        if (o.NoAds) parts.Add("no-ads");
        return string.Join(' ', parts);
    }

    private static string[] Split(string args) => args.Length == 0 ? [] : args.Split(' ');

    [Theory]
    [InlineData("", "")]
    [InlineData("--size 800x600", "size=800x600")]
    [InlineData("--size=320x480", "size=320x480")]
    [InlineData("--size 1920X1080", "size=1920x1080")]
    [InlineData("--fullscreen --no-ads", "fullscreen no-ads")]
    [InlineData("--data-dir /tmp/a --settings=/tmp/s.json", "data-dir=/tmp/a settings=/tmp/s.json")]
    [InlineData("--seed -7 --frames 30", "seed=-7 frames=30")]
    [InlineData("--seed=42 --games=3", "seed=42 games=3")]
    [InlineData("--headless --frames=1", "headless frames=1")]
    [InlineData("--screenshot out.png --frames 30", "frames=30 screenshot=out.png")]
    [InlineData("--start single --demo perfect", "start=single demo=perfect")]
    [InlineData("--start=double --demo=random", "start=double demo=random")]
    [InlineData("--demo fail:1", "demo=fail:1")]
    [InlineData("--speed 8 --demo perfect", "demo=perfect speed=8")]
    [InlineData("--demo=fail:12", "demo=fail:12")]
    [InlineData("--size 600x800 --size 700x900", "size=700x900")]
    // A value may itself look like an option or hold '='.
    [InlineData("--data-dir --odd", "data-dir=--odd")]
    [InlineData("--settings a=b.json", "settings=a=b.json")]
    // "--" ends the options; a value may still be "--".
    [InlineData("--no-ads --", "no-ads")]
    [InlineData("--data-dir -- --", "data-dir=--")]
    [InlineData("--help", "help")]
    [InlineData("-h", "help")]
    [InlineData("--version", "version")]
    // Help and version are answered even beside options that could not run together.
    [InlineData("--headless --screenshot x.png --help", "help headless screenshot=x.png")]
    public void Good_arguments_give_these_options(string args, string expected)
    {
        Assert.True(CommandLine.TryParse(Split(args), out var options, out var error), error);
        Assert.Equal(expected, Describe(options));
        Assert.Equal("", error);
    }

    [Fact]
    public void No_arguments_give_the_phone_like_window()
    {
        Assert.True(CommandLine.TryParse([], out var o, out _));
        Assert.Equal((540, 960), (o.Width, o.Height));
        Assert.False(o.Headless);
        Assert.Null(o.Frames);
    }

    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("-x", "unknown option '-x'")]
    [InlineData("play", "unexpected argument 'play'")]
    [InlineData("-- --help", "unexpected argument '--help'")]
    [InlineData("--no-ads -- play", "unexpected argument 'play'")]
    [InlineData("--size", "option '--size' needs a value")]
    [InlineData("--frames", "option '--frames' needs a value")]
    [InlineData("--help=yes", "option '--help' takes no value")]
    [InlineData("--no-ads=1", "option '--no-ads' takes no value")]
    [InlineData("--size 319x480", "smaller than the minimum 320x480")]
    [InlineData("--size 320x479", "smaller than the minimum 320x480")]
    [InlineData("--size 100x100", "smaller than the minimum 320x480")]
    [InlineData("--size 540", "not a size")]
    [InlineData("--size 540x", "not a size")]
    [InlineData("--size x960", "not a size")]
    [InlineData("--size 540x960x2", "not a size")]
    [InlineData("--size -540x960", "not a size")]
    [InlineData("--size 540*960", "not a size")]
    [InlineData("--size=", "not a size")]
    [InlineData("--size 99999x99999", "larger than")]
    [InlineData("--seed abc", "--seed: 'abc' is not a whole number")]
    [InlineData("--seed 99999999999", "--seed")]
    [InlineData("--frames 0", "--frames: '0' is not a whole number of 1 or more")]
    [InlineData("--frames -5", "--frames")]
    [InlineData("--frames 2.5", "--frames")]
    [InlineData("--games 0", "--games")]
    [InlineData("--speed 0", "--speed: '0' is not a whole number from 1 to 10")]
    [InlineData("--speed 11", "--speed")]
    [InlineData("--start triple", "--start: 'triple' is not single, double, stats, options, practice or timed-test")]
    [InlineData("--demo fail:0", "--demo: 'fail:0'")]
    [InlineData("--demo fail:", "--demo")]
    [InlineData("--demo fail:-1", "--demo")]
    [InlineData("--demo lazy", "--demo: 'lazy'")]
    [InlineData("--data-dir=", "--data-dir: the folder name is empty")]
    [InlineData("--headless --screenshot out.png", "--screenshot needs a window")]
    [InlineData("--screenshot=out.png --headless", "--screenshot needs a window")]
    [InlineData("--headless --fullscreen", "--fullscreen needs a window")]
    public void Bad_arguments_are_refused_with_one_line(string args, string expectedPart)
    {
        Assert.False(CommandLine.TryParse(Split(args), out _, out var error));
        Assert.Contains(expectedPart, error);
        Assert.DoesNotContain('\n', error);
    }

    /// The game's command line and `memogrid stats` read their options through one reader: a
    /// fault of form, whatever the option, is told the same way by both.
    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--help=1")]
    [InlineData("--colour blue")]
    [InlineData("extra")]
    [InlineData("-- extra")]
    [InlineData("--data-dir=")]
    [InlineData("-h=1")]
    public void The_game_and_stats_refuse_the_same_faults_in_the_same_words(string args)
    {
        Assert.False(CommandLine.TryParse(args.Split(' '), out _, out string game));
        var errors = new StringWriter();

        int code = StatsCommand.Run(args.Split(' '), TextWriter.Null, errors, new StatsEnvironment());

        Assert.Equal(2, code);
        Assert.Equal($"memogrid: stats: {game}", errors.ToString().Split('\n')[0]);
    }

    [Fact]
    public void Usage_lists_every_option_the_parser_accepts()
    {
        string[] options =
        [
            "--help", "--version", "--size", "--fullscreen", "--data-dir", "--settings", "--seed", "--headless",
            "--frames", "--screenshot", "--start", "--demo", "--games", "--speed", "--no-ads",
        ];
        foreach (var option in options)
        {
            Assert.Contains(option, CommandLine.Usage);
            // Each listed option is one the parser knows, never "unknown".
            CommandLine.TryParse([option], out _, out var error);
            Assert.DoesNotContain("unknown option", error);
        }
    }
}

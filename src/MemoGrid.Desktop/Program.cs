using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Desktop.Stats;
using MemoGrid.Desktop.Systems;
using MemoGrid.Launch;
using MemoGrid.Platform;

namespace MemoGrid.Desktop;

/// Entry point of memogrid: read the command line, build a backend and a host, run the game.
public static class Program
{
    /// The run ended with records that could not be saved.
    public const int UnsavedExitCode = 3;

    // Desktop monitors are taken at the traditional 96 dots per inch, headless runs too,
    // so a headless run lays out exactly as a window of the same size does.
    private const float DesktopDpi = 96f;

    public static int Main(string[] args)
    {
        NativeLibraries.Install();
        LocalFile.Opener = DesktopSystem.Current;
        var output = DeferredWriter.StandardOutput();
        var errors = DeferredWriter.StandardError();
        // A command of its own: no settings, no display, no store opened for writing.
        if (args.Length > 0 && args[0] == StatsCommand.Name)
            return Printed(StatsCommand.Run(args[1..], output, errors, StatsEnvironment.FromProcess()), output, errors);
        if (args.Length > 0 && args[0] == IconCommand.Name)
            return Printed(IconCommand.Run(args[1..], output, errors), output, errors);
        if (!CommandLine.TryParse(args, out var options, out var error))
        {
            errors.WriteLine($"memogrid: {error}");
            errors.WriteLine(CommandLine.TryHelp);
            return 2;
        }
        if (options.ShowHelp || options.ShowVersion)
        {
            output.WriteLine(options.ShowHelp ? CommandLine.Usage : BuildInfo.VersionLine);
            return Printed(0, output, errors);
        }
        return Run(options, errors);
    }

    /// A command whose output could not be written failed, as with other GNU tools.
    private static int Printed(int status, DeferredWriter output, TextWriter errors)
    {
        output.Flush();
        if (output.Failure is not { } why) return status;
        errors.WriteLine($"memogrid: cannot write the output: {why}");
        return 1;
    }

    private static int Run(CommandLineOptions o, TextWriter err)
    {
        if (LoadSettings(o, err) is not { } settings) return 1;
        if (!o.Headless && DesktopSystem.Current.NoDesktop() is { } noDesktop)
        {
            err.WriteLine(noDesktop);
            return 1;
        }
        if (OpenStore(o, err) is not { } store) return 1;

        // Ready on a worker while the window opens: the text layout's faces, which the first
        // frame needs. The player's culture is left to its first use: it loads the ICU library,
        // and only a few texts outside the menu format with it.
        if (!o.Headless)
            _ = Task.Run(static () => FontLibrary.Default);

        if (OpenBackend(o, store, err) is not { } backend)
        {
            store.Dispose();
            return 1;
        }
        // Kept until the host has closed, so a signal cannot cut its last try short.
        using var signals = new StopSignals();
        int status = RunHost(o, settings, store, backend, signals, err);
        // Closing the host made the last try; the store has said how many changes were lost.
        // A run stopped by a signal says so in its status, as one the signal ended would.
        return store.LostAtClose > 0 ? UnsavedExitCode : signals.Signal != 0 ? 128 + signals.Signal : status;
    }

    /// The settings file named, else the usual one if there is one, else the defaults; null
    /// once a fault is reported.
    private static Settings? LoadSettings(CommandLineOptions o, TextWriter err)
    {
        Settings settings;
        try
        {
            settings = o.SettingsFile is { } file ? Settings.Load(file, required: true)
                : DesktopSystem.Current.SettingsFile() is { } usual ? Settings.Load(usual, required: false)
                : new Settings();
        }
        catch (SettingsException e)
        {
            Fail(err, e.Message);
            return null;
        }
        if (o.NoAds) settings.Ads.Enabled = false;
        return settings;
    }

    /// The records in the data folder; null once a fault is reported.
    private static PrefStore? OpenStore(CommandLineOptions o, TextWriter err)
    {
        if (DataFolder.Resolve(o.DataDir) is not { } folder)
        {
            Fail(err, DataFolder.NoFolderMessage);
            return null;
        }
        try
        {
            return PrefStore.Open(DataFolder.StorePath(folder), err, GameHistory.Schema);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(err, $"cannot open the records in '{folder}': {e.Message}");
            return null;
        }
    }

    /// The window, or the headless backend; null once a window that cannot open is reported.
    private static IBackend? OpenBackend(CommandLineOptions o, PrefStore store, TextWriter err)
    {
        try
        {
            return o.Headless
                ? new HeadlessBackend(o.Width, o.Height, DesktopDpi) { FixedDeltaTime = o.Speed / 60f }
                : OpenWindow(o, store, err);
        }
        catch (WindowException e)
        {
            Fail(err, e.Message);
            return null;
        }
    }

    /// The run itself, on a host over the backend and the store; 1 when the screenshot could not be saved.
    private static int RunHost(CommandLineOptions o, Settings settings, PrefStore store, IBackend backend, StopSignals signals, TextWriter err)
    {
        using var host = new Host(backend, store, err, o.Seed);
        signals.Watch(host);
        host.Provide(settings);
        host.Links = DesktopSystem.Current.Links(err);
        if (settings.Ads.Enabled)
            host.Ads = new HouseAdService(host, settings.Ads, o.Seed, o.Headless ? host.FrameClock : TimeProvider.System);
        GameLaunch.Start(host, new LaunchOptions { StartMode = o.StartMode, Demo = o.Demo, Games = o.Games });
        host.Run(o.Frames);
        if (backend is not RaylibBackend window) return 0;
        WindowPlace.Remember(store, window);
        if (o.Screenshot is null) return 0;
        try { window.SaveScreenshot(o.Screenshot); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(err, e.Message);
        }
        return 0;
    }

    /// The window as the player last left it, unless the command line names a size.
    private static RaylibBackend OpenWindow(CommandLineOptions o, PrefStore store, TextWriter err)
    {
        var last = o.SizeGiven ? null : WindowPlace.Size(store);
        var window = new RaylibBackend(last?.Width ?? o.Width, last?.Height ?? o.Height, fullscreen: false, errors: err)
        {
            WaitWhenStill = o.Frames is null,
            Speed = o.Speed,
        };
        WindowPlace.Restore(store, last?.Width ?? o.Width, last?.Height ?? o.Height);
        if (o.Fullscreen || (!o.SizeGiven && WindowPlace.FullScreen(store))) window.ToggleFullScreen();
        return window;
    }

    /// One line, whatever the message quotes: a parser's message can carry the file's own line breaks.
    private static int Fail(TextWriter err, string message)
    {
        err.WriteLine($"memogrid: {SafeText.OneLine(message, 2000)}");
        return 1;
    }
}

using MemoGrid.App;
using MemoGrid.Content;
using MemoGrid.Dialogs;
using MemoGrid.Platform;

namespace MemoGrid.Launch;

/// Starts a run on a host whose screens are registered: the first screen, the demo
/// player and the limit on finished games.
public static class GameLaunch
{
    public static void Start(Host host, LaunchOptions options)
    {
        // Checked before anything runs, so a bad option starts nothing.
        DemoPlayer? demo = options.Demo is null ? null : DemoPlayer.Parse(host, DemoPlayer.PointerFor(host), options.Demo);
        if (options.Games is int g && g < 1)
            throw new ArgumentOutOfRangeException(nameof(options), "the number of games to play must be 1 or more");
        if (options.StartMode is { } start && !LaunchOptions.IsStartMode(start))
            throw new ArgumentException($"unknown start mode '{options.StartMode}'", nameof(options));

        GameContent.Register(host);
        host.AddOverlay(new SaveFailureNotice(host));
        if (demo is not null) host.AddOverlay(demo);
        if (options.Games is int games) host.AddOverlay(new FinishedGamesLimit(host, games));
        // Last, so the help lies over every other overlay.
        host.AddOverlay(new FullScreenShortcut(host));
        host.AddOverlay(new HelpOverlay(host));

        DialogRules.CountAppStart(host);
        switch (options.StartMode)
        {
            case null:
                host.LoadScreenNow(ScreenNames.MainMenu);
                break;
            case "stats":
                host.LoadScreenNow(ScreenNames.Stats);
                break;
            case "options":
                host.LoadScreenNow(ScreenNames.Options);
                break;
            case "practice":
                host.LoadScreenNow(ScreenNames.Practice);
                break;
            case LaunchOptions.TimedTestStart:
                GameManager.Of(host).StartTimedTest();
                host.LoadRequestedScreenNow();
                break;
            default:
                var gm = GameManager.Of(host);
                gm.mNumType = options.StartMode == "single" ? GameManager.NumType.SingleDigit : GameManager.NumType.DoubleDigit;
                gm.StartGame();
                host.LoadRequestedScreenNow();
                break;
        }
    }
}

using MemoGrid.App;
using MemoGrid.Platform;

namespace MemoGrid.Content;

/// Starts a run on a host whose screens are registered.
public static class GameLaunch
{
    public static void Start(Host host, LaunchOptions options)
    {
        GameContent.Register(host);
        switch (options.StartMode)
        {
            case null:
                host.LoadScreenNow(ScreenNames.MainMenu);
                break;
            case "single":
            case "double":
                GameManager.Instance.mNumType = options.StartMode == "single" ? GameManager.NumType.SingleDigit : GameManager.NumType.DoubleDigit;
                GameManager.Instance.StartGame();
                host.LoadScreenNow(ScreenNames.GamePlay);
                break;
            default:
                throw new ArgumentException($"unknown start mode '{options.StartMode}'", nameof(options));
        }
    }
}

using MemoGrid.Config;
using MemoGrid.Platform;

namespace MemoGrid.App;

/// The one application-wide object: mode, sound, dialog flags, navigation between
/// the screens and the adverts. It outlives every screen change.
public sealed partial class GameManager
{
    /// Game mode: single-digit or double-digit numbers.
    public enum NumType
    {
        SingleDigit = 0,
        DoubleDigit = 1,
    }

    private readonly Host mHost;
    private int mInitScreenWidth;
    private int mInitScreenHeight;
    private bool mSound;
    private bool mServerMessageVisible;
    private bool mRateAppVisible;
    private bool mDataUsageInfoVisible;
    private bool mInGame;
    public NumType mNumType = NumType.SingleDigit;

    /// The application object of this thread's host, for the name's sake: a behaviour reaches
    /// its own with <see cref="Of"/>(Host).
    public static GameManager Instance => Of(Host.Current);

    /// A host's one application object, made on first use; each host (a test's) has its own.
    public static GameManager Of(Host host) => host.Singleton(static h => new GameManager(h));

    private GameManager(Host host)
    {
        mHost = host;
        mSound = true;
        mBannerLoaded = false;
        mBannerLoadTries = 0;
        mInterstitialLoadTries = 0;
        mServerMessageVisible = false;
        mRateAppVisible = false;
        mDataUsageInfoVisible = false;
        mBannerShowed = false;
        mInitScreenWidth = host.Screen.Width;
        mInitScreenHeight = host.Screen.Height;
        LoadPrefs();
    }

    public bool Sound
    {
        get => mSound;
        set
        {
            mSound = value;
            StoredKeys.Sound.Set(mHost.Store, value ? 1 : -1);
        }
    }

    public bool ServerMessageVisible { get => mServerMessageVisible; set => mServerMessageVisible = value; }
    public bool RateAppVisible { get => mRateAppVisible; set => mRateAppVisible = value; }
    public bool DataUsageInfoVisible { get => mDataUsageInfoVisible; set => mDataUsageInfoVisible = value; }

    private static readonly MenuDialog[] sDialogs = Enum.GetValues<MenuDialog>();
    // The flags of dialogs beyond the three above, by id.
    private readonly bool[] mOtherDialogVisible = new bool[sDialogs.Length + 1];

    /// Whether the dialog shows: the same flag as its property above, where it has one.
    public bool IsVisible(MenuDialog dialog) => dialog switch
    {
        MenuDialog.ServerMessage => mServerMessageVisible,
        MenuDialog.RateApp => mRateAppVisible,
        MenuDialog.DataUsageInfo => mDataUsageInfoVisible,
        _ => mOtherDialogVisible[(int)dialog],
    };

    public void SetVisible(MenuDialog dialog, bool visible)
    {
        switch (dialog)
        {
            case MenuDialog.ServerMessage: mServerMessageVisible = visible; break;
            case MenuDialog.RateApp: mRateAppVisible = visible; break;
            case MenuDialog.DataUsageInfo: mDataUsageInfoVisible = visible; break;
            default: mOtherDialogVisible[(int)dialog] = visible; break;
        }
    }

    /// Some dialog shows over the menu, which then leaves its keys to it.
    public bool AnyDialogVisible
    {
        get
        {
            foreach (var dialog in sDialogs)
                if (IsVisible(dialog)) return true;
            return false;
        }
    }
    public int ScreenWidth => mInitScreenWidth;
    public int ScreenHeight => mInitScreenHeight;
    public bool InGame => mInGame;

    public void LoadPrefs()
    {
        int value = StoredKeys.Sound.Get(mHost.Store);
        Sound = value != -1;
    }

    public void StartGame() => StartPlaying(ScreenNames.GamePlay);

    /// The timed test: the game-play screen with its own round controller, started from the options.
    public void StartTimedTest() => StartPlaying(ScreenNames.TimedTest);

    private void StartPlaying(string screen)
    {
        mInGame = true;
        if (mBannerView is not null)
        {
            mBannerView.Hide();
            mBannerShowed = false;
        }
        mHost.LoadScreen(screen);
    }

    public void ShowStats()
    {
        mInGame = false;
        mHost.LoadScreen(ScreenNames.Stats);
    }

    public void ShowOptions()
    {
        mInGame = false;
        mHost.LoadScreen(ScreenNames.Options);
    }

    /// The practice screen, where the way of play is chosen; reached from the options.
    public void ShowPractice()
    {
        mInGame = false;
        mHost.LoadScreen(ScreenNames.Practice);
    }

    public void ShowMainMenu()
    {
        mInGame = false;
        mHost.LoadScreen(ScreenNames.MainMenu);
        ShowBanner();
    }

    public void QuitToMenu() => ShowMainMenu();

    /// Rebuilds the banner when the screen size changed since the last look.
    public bool checkOrientationChange()
    {
        var screen = mHost.Screen;
        if (mInitScreenWidth == screen.Width && mInitScreenHeight == screen.Height) return false;
        mInitScreenWidth = screen.Width;
        mInitScreenHeight = screen.Height;
        mBannerShowed = false;
        mBannerLoaded = false;
        if (mBannerView is not null)
        {
            mBannerView.Hide();
            mBannerView.Destroy();
            mBannerView = null;
        }
        LoadBanner();
        return true;
    }
}

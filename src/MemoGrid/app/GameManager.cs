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

    private static GameManager? sInstance;
    private static Host? sInstanceHost;

    private int mInitScreenWidth;
    private int mInitScreenHeight;
    private bool mSound;
    private bool mServerMessageVisible;
    private bool mRateAppVisible;
    private bool mDataUsageInfoVisible;
    private bool mInGame;
    public NumType mNumType = NumType.SingleDigit;

    /// The single instance, made on first use. A new host (a test's) gets a new one.
    public static GameManager Instance
    {
        get
        {
            var host = Host.Current;
            if (sInstance is null || !ReferenceEquals(sInstanceHost, host))
            {
                sInstanceHost = host;
                sInstance = null;
                sInstance = new GameManager();
            }
            return sInstance;
        }
    }

    private GameManager()
    {
        mSound = true;
        mBannerLoaded = false;
        mBannerLoadTries = 0;
        mInterstitialLoadTries = 0;
        mServerMessageVisible = false;
        mRateAppVisible = false;
        mDataUsageInfoVisible = false;
        mBannerShowed = false;
        mInitScreenWidth = Screen.Width;
        mInitScreenHeight = Screen.Height;
        LoadPrefs();
    }

    public bool Sound
    {
        get => mSound;
        set
        {
            mSound = value;
            Prefs.SetInt(GameConsts.Pref.SOUND, value ? 1 : -1);
        }
    }

    public bool ServerMessageVisible { get => mServerMessageVisible; set => mServerMessageVisible = value; }
    public bool RateAppVisible { get => mRateAppVisible; set => mRateAppVisible = value; }
    public bool DataUsageInfoVisible { get => mDataUsageInfoVisible; set => mDataUsageInfoVisible = value; }
    public int ScreenWidth => mInitScreenWidth;
    public int ScreenHeight => mInitScreenHeight;
    public bool InGame => mInGame;

    public void LoadPrefs()
    {
        int value = Prefs.GetInt(GameConsts.Pref.SOUND, 0);
        Sound = value != -1;
    }

    public void StartGame()
    {
        mInGame = true;
        if (mBannerView is not null)
        {
            mBannerView.Hide();
            mBannerShowed = false;
        }
        Application.LoadScreen(ScreenNames.GamePlay);
    }

    public void ShowStats()
    {
        mInGame = false;
        Application.LoadScreen(ScreenNames.Stats);
    }

    public void ShowMainMenu()
    {
        mInGame = false;
        Application.LoadScreen(ScreenNames.MainMenu);
        ShowBanner();
    }

    public void QuitToMenu() => ShowMainMenu();

    /// Rebuilds the banner when the screen size changed since the last look.
    public bool checkOrientationChange()
    {
        if (mInitScreenWidth == Screen.Width && mInitScreenHeight == Screen.Height) return false;
        mInitScreenWidth = Screen.Width;
        mInitScreenHeight = Screen.Height;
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

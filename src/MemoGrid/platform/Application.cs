namespace MemoGrid.Platform;

/// Screen loading, quitting and links, for the game's code.
public static class Application
{
    /// Loads the named screen at the end of this frame.
    public static void LoadScreen(string name) => Host.Current.LoadScreen(name);
    public static void Quit() => Host.Current.Quit();
    /// Opens http and https links outside the game; anything else is refused with a warning.
    public static void OpenUrl(string url) => Host.Current.OpenUrl(url);
    public static Random Random => Host.Current.Random;
    /// Asks for the next frame at the normal rate, for logic on the clock while nothing drawn changes.
    public static void RequestFrame() => Host.Current.RequestFrame();
    /// Asks for a frame once <paramref name="delay"/> has passed, for logic due at a time.
    public static void RequestFrameIn(TimeSpan delay) => Host.Current.RequestFrameIn(delay);
}

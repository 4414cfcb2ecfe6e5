namespace MemoGrid.Platform;

/// The window's metrics, read at the start of the frame.
public static class Screen
{
    public static int Width => Host.Current.Screen.Width;
    public static int Height => Host.Current.Screen.Height;
    public static float Dpi => Host.Current.Screen.Dpi;
    public static ScreenOrientation Orientation => Host.Current.Screen.Orientation;
}

namespace MemoGrid.Platform;

/// Frame time of the running host.
public static class Time
{
    /// Real frame time times the time scale, in seconds.
    public static float DeltaTime => Host.Current.Time.DeltaTime;
    public static float UnscaledDeltaTime => Host.Current.Time.UnscaledDeltaTime;
    public static float TimeScale { get => Host.Current.Time.TimeScale; set => Host.Current.Time.TimeScale = value; }
    public static int FrameCount => Host.Current.Time.FrameCount;
}

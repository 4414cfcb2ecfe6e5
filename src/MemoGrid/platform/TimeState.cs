namespace MemoGrid.Platform;

/// Frame time of the running host. Frame times are not clamped.
public sealed class TimeState
{
    public float TimeScale = 1f;
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public int FrameCount { get; private set; }

    internal void Advance(float realDelta)
    {
        UnscaledDeltaTime = realDelta;
        DeltaTime = realDelta * TimeScale;
        FrameCount++;
    }
}

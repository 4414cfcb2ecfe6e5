namespace MemoGrid.Platform;

/// Audio output of a run without a window: every clip asked for is dropped.
public sealed class SilentAudio : IAudioOutput
{
    public void Play(AudioClip clip, float volume)
    {
    }
}

namespace MemoGrid.Platform;

/// Plays clips once. Must stay silent and error-free where no audio device exists.
public interface IAudioOutput
{
    void Play(AudioClip clip);
}

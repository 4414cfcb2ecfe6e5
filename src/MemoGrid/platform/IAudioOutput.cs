namespace MemoGrid.Platform;

/// Plays clips once. Must stay silent and error-free where no audio device exists.
public interface IAudioOutput
{
    /// Plays the clip once at <paramref name="volume"/>, 0 to 1.
    void Play(AudioClip clip, float volume);
}

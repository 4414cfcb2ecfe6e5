namespace MemoGrid.Platform;

/// Plays clips once on the object that carries it, through its host's audio output.
public sealed class AudioSource
{
    private readonly GameObject mOwner;

    internal AudioSource(GameObject owner) => mOwner = owner;

    /// Plays the clip once at <paramref name="volumeScale"/> (0 to 1); at 0 nothing plays.
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (volumeScale <= 0) return;
        mOwner.Host.Audio.Play(clip, Math.Min(volumeScale, 1f));
    }
}

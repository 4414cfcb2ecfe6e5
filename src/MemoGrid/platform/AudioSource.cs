namespace MemoGrid.Platform;

/// Plays clips once on the object that carries it, through its host's audio output.
public sealed class AudioSource
{
    private readonly GameObject mOwner;

    internal AudioSource(GameObject owner) => mOwner = owner;

    public void PlayOneShot(AudioClip clip) => mOwner.Host.Audio.Play(clip);
}

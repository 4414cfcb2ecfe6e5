namespace MemoGrid.Platform;

/// Plays clips once on the object that carries it, through the host's audio output.
public sealed class AudioSource
{
    public void PlayOneShot(AudioClip clip) => Host.Current.Audio.Play(clip);
}

namespace MemoGrid.Platform;

/// Audio output of the headless backend: plays nothing, remembers what was asked for.
public sealed class RecordingAudio : IAudioOutput
{
    public List<(int Frame, string Clip)> Played { get; } = new();
    public int Frame;

    public void Play(AudioClip clip) => Played.Add((Frame, clip.Name));

    public int Count(string clipName)
    {
        int n = 0;
        foreach (var p in Played) if (p.Clip == clipName) n++;
        return n;
    }
}

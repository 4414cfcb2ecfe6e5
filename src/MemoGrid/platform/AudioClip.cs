namespace MemoGrid.Platform;

/// A short sound: mono 16-bit samples at a sample rate.
public sealed class AudioClip
{
    private static int sNextId;

    public int Id { get; } = Interlocked.Increment(ref sNextId);
    public string Name { get; }
    public int SampleRate { get; }
    public short[] Samples { get; }

    public AudioClip(string name, int sampleRate, short[] samples)
    {
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
    }

    public float LengthSeconds => Samples.Length / (float)SampleRate;

    public override string ToString() => $"AudioClip({Name}, {LengthSeconds:0.###} s)";
}

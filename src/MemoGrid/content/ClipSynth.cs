using MemoGrid.Platform;

namespace MemoGrid.Content;

/// Makes the game's short sound effects from sine tones and envelopes.
public static class ClipSynth
{
    public const int SampleRate = 44100;

    private const float TwoPi = MathF.PI * 2f;
    // Every clip ends with this fade so the last sample is silent whatever the tones do.
    private const float EndFade = 0.006f;

    /// A soft wooden tick: a few inharmonic modes that die away within a few milliseconds.
    public static AudioClip Tick()
    {
        var s = Render(0.06f, t =>
        {
            float v = 0.55f * MathF.Sin(TwoPi * 820f * t) * MathF.Exp(-t / 0.012f)
                + 0.30f * MathF.Sin(TwoPi * 1510f * t) * MathF.Exp(-t / 0.007f)
                + 0.15f * MathF.Sin(TwoPi * 2380f * t) * MathF.Exp(-t / 0.004f);
            return v * Attack(t, 0.0015f);
        });
        return Finish("tick", s, 0.32f);
    }

    /// A light pop for a correct touch: a bright tone that glides up a little as it starts.
    public static AudioClip Click()
    {
        float phase = 0f;
        var s = Render(0.09f, t =>
        {
            // Rising from 1400 Hz to 1760 Hz in the first 20 ms is what makes it sound like a pop.
            float f = 1760f - 360f * MathF.Exp(-t / 0.007f);
            phase += TwoPi * f / SampleRate;
            float v = MathF.Sin(phase) + 0.12f * MathF.Sin(2f * phase);
            return v * Attack(t, 0.003f) * MathF.Exp(-t / 0.024f);
        });
        return Finish("click", s, 0.45f);
    }

    /// A low, soft two-note buzz falling by a minor third.
    public static AudioClip Mistake()
    {
        const float note = 0.15f;
        var s = Render(0.30f, t =>
        {
            bool first = t < note;
            float f = first ? 220f : 185f;
            float local = first ? t : t - note;
            // A few harmonics give the square-ish buzz; the low-pass below keeps it from being harsh.
            float p = TwoPi * f * local;
            float v = MathF.Sin(p) + 0.15f * MathF.Sin(2f * p) + 0.22f * MathF.Sin(3f * p) + 0.07f * MathF.Sin(5f * p);
            return v * Attack(local, 0.012f) * Release(local, note, 0.035f);
        });
        LowPass(s, 1100f);
        return Finish("mistake", s, 0.38f);
    }

    /// A bright rising arpeggio of a major triad for a round that is done.
    public static AudioClip Done()
    {
        float[] freqs = [523.25f, 659.25f, 783.99f];
        float[] onsets = [0f, 0.11f, 0.22f];
        var s = Render(0.45f, t =>
        {
            float v = 0f;
            for (int i = 0; i < freqs.Length; i++)
            {
                float local = t - onsets[i];
                if (local < 0f) continue;
                float p = TwoPi * freqs[i] * local;
                float tone = MathF.Sin(p) + 0.3f * MathF.Sin(2f * p) + 0.08f * MathF.Sin(3f * p);
                float decay = i == freqs.Length - 1 ? 0.11f : 0.08f;
                v += tone * Attack(local, 0.005f) * MathF.Exp(-local / decay);
            }
            return v * Release(t, 0.45f, 0.04f);
        });
        return Finish("done", s, 0.5f);
    }

    private static float[] Render(float seconds, Func<float, float> sample)
    {
        var s = new float[(int)(seconds * SampleRate)];
        for (int i = 0; i < s.Length; i++) s[i] = sample(i / (float)SampleRate);
        return s;
    }

    private static float Attack(float t, float length)
    {
        if (t >= length) return 1f;
        float x = MathF.Sin(MathF.PI * 0.5f * t / length);
        return x * x;
    }

    private static float Release(float t, float end, float length)
    {
        float left = end - t;
        if (left >= length) return 1f;
        if (left <= 0f) return 0f;
        float x = MathF.Sin(MathF.PI * 0.5f * left / length);
        return x * x;
    }

    private static void LowPass(float[] s, float cutoff)
    {
        float a = 1f - MathF.Exp(-TwoPi * cutoff / SampleRate);
        float y = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            y += a * (s[i] - y);
            s[i] = y;
        }
    }

    // Scales to a fixed peak so loudness does not depend on how the partials happen to add up.
    private static AudioClip Finish(string name, float[] s, float peak)
    {
        float duration = s.Length / (float)SampleRate;
        float max = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            s[i] *= Release(i / (float)SampleRate, duration, EndFade);
            max = MathF.Max(max, MathF.Abs(s[i]));
        }
        float gain = max > 0f ? peak / max : 0f;
        var pcm = new short[s.Length];
        for (int i = 0; i < s.Length; i++) pcm[i] = (short)MathF.Round(s[i] * gain * short.MaxValue);
        return new AudioClip(name, SampleRate, pcm);
    }
}

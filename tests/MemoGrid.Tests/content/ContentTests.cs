using MemoGrid.Config;
using MemoGrid.Content;
using MemoGrid.Platform;

namespace MemoGrid.Tests.Content;

public sealed class ContentTests
{
    private static readonly Color sBlue = Color.FromBytes(0x27, 0x69, 0xCB);

    private static readonly string[] sClipNames = ["tick", "click", "mistake", "done"];

    public static TheoryData<string> ClipNames => new(sClipNames);

    private static AudioClip MakeClip(string name) => name switch
    {
        "tick" => ClipSynth.Tick(),
        "click" => ClipSynth.Click(),
        "mistake" => ClipSynth.Mistake(),
        "done" => ClipSynth.Done(),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Clip_IsShortAudibleAndSilentAtBothEnds(string name)
    {
        var clip = MakeClip(name);
        const float full = short.MaxValue;

        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.LengthSeconds, 0.03f, 0.6f);
        Assert.InRange(Math.Abs(clip.Samples[0]) / full, 0f, 0.01f);
        Assert.InRange(Math.Abs(clip.Samples[^1]) / full, 0f, 0.01f);
        float peak = clip.Samples.Max(s => Math.Abs((int)s)) / full;
        Assert.InRange(peak, 0.1f, 0.65f);
        Assert.Equal(clip.Samples, MakeClip(name).Samples);
    }

    [Fact]
    public void Clips_DifferFromEachOther_MistakeLowAndClickHigh()
    {
        var clips = sClipNames.Select(MakeClip).ToArray();
        var pitch = clips.ToDictionary(c => c.Name, DominantFrequency);

        for (int i = 0; i < clips.Length; i++)
        {
            for (int j = i + 1; j < clips.Length; j++)
            {
                bool lengthDiffers = Math.Abs(clips[i].LengthSeconds - clips[j].LengthSeconds) > 0.01f;
                float pi = pitch[clips[i].Name], pj = pitch[clips[j].Name];
                bool pitchDiffers = Math.Abs(pi - pj) > 0.15f * Math.Min(pi, pj);
                Assert.True(lengthDiffers || pitchDiffers, $"{clips[i].Name} and {clips[j].Name} sound alike");
            }
        }
        Assert.InRange(pitch["mistake"], 80f, 300f);
        Assert.Equal("mistake", pitch.MinBy(p => p.Value).Key);
        Assert.Equal("click", pitch.MaxBy(p => p.Value).Key);
    }

    [Fact]
    public void TileLooks_AreDistinct_LightUnderTheNumberAndDarkerWhenHidden()
    {
        var looks = TextureFactory.TileLooks(MemoGrid.Config.TileColors.Light);

        Assert.Equal(4, looks.Length);
        for (int i = 0; i < looks.Length; i++)
            for (int j = i + 1; j < looks.Length; j++)
                Assert.NotEqual(looks[i].Pixels, looks[j].Pixels);

        foreach (int light in new[] { 0, 2, 3 })
            Assert.True(CentreLuminance(looks[light]) > 0.7f, $"look {light} is too dark for a black number");
        // Covered: clearly darker than the face, yet light enough for the black numbers shown on it after a mistake.
        Assert.True(CentreLuminance(looks[0]) - CentreLuminance(looks[1]) > 0.2f, "the hidden look should read as covered");
        Assert.True(CentreLuminance(looks[1]) > 0.45f, "a black number must still read on the hidden look");

        var (cr, cg, _) = CentreColour(looks[2]);
        var (wr, wg, _) = CentreColour(looks[3]);
        Assert.True(cg > cr, "correct look should be greenish");
        Assert.True(wr > wg, "wrong look should be reddish");
    }

    [Fact]
    public void Tile_HasTransparentCornersAndTheFillInTheMiddle()
    {
        var fill = Color.FromBytes(200, 220, 240);
        var tile = TextureFactory.Tile("t", 128, fill, sBlue);

        Assert.Equal(0, Pixel(tile, 0, 0)[3]);
        Assert.Equal(0, Pixel(tile, 127, 127)[3]);
        var mid = Pixel(tile, 64, 64);
        Assert.Equal(255, mid[3]);
        Assert.InRange(mid[2], fill.B8 - 20, fill.B8 + 20);
    }

    [Fact]
    public void RoundedRect_DrawsBorderAroundFillWithClearCornersAndADarkerLip()
    {
        var fill = Color.White;
        var tex = TextureFactory.RoundedRect("panel", 64, 48, 16, fill, sBlue, 4);

        Assert.Equal(0, Pixel(tex, 0, 0)[3]);
        Assert.Equal(0, Pixel(tex, 63, 0)[3]);
        Assert.Equal(new byte[] { fill.R8, fill.G8, fill.B8, 255 }, Pixel(tex, 32, 24));
        Assert.Equal(new byte[] { sBlue.R8, sBlue.G8, sBlue.B8, 255 }, Pixel(tex, 2, 24));
        // The bottom lip is darker than the face so the button looks raised.
        Assert.True(Pixel(tex, 32, 47)[2] < Pixel(tex, 32, 44)[2]);
    }

    [Fact]
    public void Speaker_WithAndWithoutWaves_ShareTheBodyAndDifferBesideIt()
    {
        const int size = 128;
        var on = TextureFactory.Speaker(size, true, ThemeColors.Light.Icon);
        var off = TextureFactory.Speaker(size, false, ThemeColors.Light.Icon);

        Assert.Equal((size, size), (on.Width, on.Height));
        Assert.NotEqual(on.Pixels, off.Pixels);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size / 2; x++)
                Assert.Equal(Pixel(on, x, y)[3], Pixel(off, x, y)[3]);
        // Waves or the muted cross sit to the right of the cone.
        Assert.True(OpaqueCount(on, size * 6 / 10, size) > 100);
        Assert.True(OpaqueCount(off, size * 6 / 10, size) > 100);
    }

    public static TheoryData<bool> ArrowKinds => new() { false, true };

    [Theory]
    [MemberData(nameof(ArrowKinds))]
    public void BackArrow_IsAnArrowPointingLeft(bool dark)
    {
        var arrow = dark ? TextureFactory.BackArrowDark(256, ThemeColors.Light.Text) : TextureFactory.BackArrow(256, Color.White);
        int w = arrow.Width, h = arrow.Height;

        Assert.Equal((256, 128), (w, h));
        foreach (var (x, y) in new[] { (0, 0), (w - 1, 0), (0, h - 1), (w - 1, h - 1) })
            Assert.Equal(0, Pixel(arrow, x, y)[3]);

        int shaftOnLeft = Enumerable.Range(0, w / 2).Count(x => Pixel(arrow, x, h / 2)[3] > 128);
        Assert.True(shaftOnLeft > w / 8, $"only {shaftOnLeft} opaque pixels on the left of the centre row");

        // The head makes the arrow taller near its left end than near its right end.
        int ColumnHeight(int x) => Enumerable.Range(0, h).Count(y => Pixel(arrow, x, y)[3] > 128);
        int firstOpaque = Enumerable.Range(0, w).First(x => ColumnHeight(x) > 0);
        int lastOpaque = Enumerable.Range(0, w).Last(x => ColumnHeight(x) > 0);
        int span = lastOpaque - firstOpaque;
        Assert.True(ColumnHeight(firstOpaque + span / 4) > 2 * ColumnHeight(lastOpaque - span / 4));

        var ink = Pixel(arrow, w / 2, h / 2);
        Assert.Equal(dark, ink[0] < 128);
    }

    [Fact]
    public void VerticalGradient_RunsFromTopColourToBottomColour()
    {
        var top = Color.FromBytes(0xF4, 0xF6, 0xFA);
        var bottom = Color.FromBytes(0x20, 0x40, 0x80);
        var tex = TextureFactory.VerticalGradient("bg", 3, 50, top, bottom);

        Assert.Equal(new byte[] { top.R8, top.G8, top.B8, 255 }, Pixel(tex, 1, 0));
        Assert.Equal(new byte[] { bottom.R8, bottom.G8, bottom.B8, 255 }, Pixel(tex, 1, 49));
        Assert.InRange(Pixel(tex, 1, 25)[0], bottom.R8 + 1, top.R8 - 1);
    }

    private static byte[] Pixel(Texture2D t, int x, int y) => t.Pixels.AsSpan((y * t.Width + x) * 4, 4).ToArray();

    private static int OpaqueCount(Texture2D t, int fromX, int toX)
    {
        int n = 0;
        for (int y = 0; y < t.Height; y++)
            for (int x = fromX; x < toX; x++)
                if (Pixel(t, x, y)[3] > 128) n++;
        return n;
    }

    private static (float R, float G, float B) CentreColour(Texture2D t)
    {
        float r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = t.Height * 3 / 10; y < t.Height * 7 / 10; y++)
        {
            for (int x = t.Width * 3 / 10; x < t.Width * 7 / 10; x++)
            {
                var p = Pixel(t, x, y);
                r += p[0] / 255f; g += p[1] / 255f; b += p[2] / 255f;
                n++;
            }
        }
        return (r / n, g / n, b / n);
    }

    private static float CentreLuminance(Texture2D t)
    {
        var (r, g, b) = CentreColour(t);
        return 0.2126f * r + 0.7152f * g + 0.0722f * b;
    }

    // Strongest frequency between 60 Hz and 4 kHz by a Goertzel scan over the whole clip.
    private static float DominantFrequency(AudioClip clip)
    {
        float best = 0, bestPower = -1;
        for (float f = 60; f <= 4000; f += 10)
        {
            double coeff = 2 * Math.Cos(2 * Math.PI * f / clip.SampleRate);
            double s1 = 0, s2 = 0;
            foreach (short s in clip.Samples)
            {
                double s0 = s + coeff * s1 - s2;
                s2 = s1;
                s1 = s0;
            }
            double power = s1 * s1 + s2 * s2 - coeff * s1 * s2;
            if (power > bestPower) (best, bestPower) = (f, (float)power);
        }
        return best;
    }
}

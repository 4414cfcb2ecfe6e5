using System.Runtime.InteropServices;
using MemoGrid.Desktop;
using MemoGrid.Platform;

namespace MemoGrid.Tests.Desktop;

public sealed class SideBySidePainterTests
{
    private readonly HashSet<nint> mLive = new();

    private nint Alloc(nuint bytes)
    {
        nint buffer = Marshal.AllocHGlobal((nint)bytes);
        lock (mLive) mLive.Add(buffer);
        return buffer;
    }

    private void Free(nint buffer)
    {
        lock (mLive) Assert.True(mLive.Remove(buffer), "a buffer freed twice or never handed out");
        Marshal.FreeHGlobal(buffer);
    }

    private static Texture2D Look(string name, byte fill) => new(name, 3, 2, pixels => pixels.Fill(fill));

    [Fact]
    public void Each_look_is_painted_into_its_own_buffer_and_one_painted_before_gets_none()
    {
        var before = Look("before", 9);
        _ = before.Pixels;
        var looks = new List<Texture2D> { Look("a", 1), before, Look("b", 2) };

        var buffers = SideBySidePainter.Paint(looks, Alloc, Free);

        Assert.Equal(0, buffers[1]);
        Assert.Equal([1, 2], new[] { buffers[0], buffers[2] }.Select(b => (int)Marshal.ReadByte(b + 23)));
        Assert.Equal(2, mLive.Count);
        Free(buffers[0]);
        Free(buffers[2]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void A_painter_that_throws_leaves_no_buffer_behind(int failing)
    {
        var looks = Enumerable.Range(0, 4).Select(i => i == failing
            ? new Texture2D("broken", 3, 2, _ => throw new InvalidOperationException("no paint"))
            : Look($"look {i}", (byte)i)).ToList();

        var e = Assert.Throws<InvalidOperationException>(() => SideBySidePainter.Paint(looks, Alloc, Free));

        Assert.Equal("no paint", e.Message);
        Assert.Empty(mLive);
    }
}

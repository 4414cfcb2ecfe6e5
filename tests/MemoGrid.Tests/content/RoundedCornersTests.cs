using MemoGrid.App;
using MemoGrid.Platform;
using static MemoGrid.Tests.Dialogs.DialogFixture;

namespace MemoGrid.Tests.Content;

/// Buttons and windows keep their rounded-rectangle shape at every window size: corners never
/// larger than half a side, and a dialog's buttons never poking out past its rounded corners.
public sealed class RoundedCornersTests
{
    public enum Dialog { RateApp, DataUsage }

    public static TheoryData<int, int, Dialog> Cases()
    {
        var data = new TheoryData<int, int, Dialog>();
        foreach (var (w, h) in new[] { (320, 480), (540, 960), (1080, 1920), (1920, 1080), (3840, 2160) })
            foreach (var d in Enum.GetValues<Dialog>())
                data.Add(w, h, d);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void DialogButtons_StayInsideTheWindowsRoundedCorners(int width, int height, Dialog dialog)
    {
        using var t = new TestHost(width, height);
        RegisterDialogMenu(t);
        t.Host.LoadScreenNow(ScreenNames.MainMenu);
        t.Frames(1);
        GameManager.Instance.DataUsageInfoVisible = dialog == Dialog.DataUsage;
        GameManager.Instance.RateAppVisible = dialog == Dialog.RateApp;
        t.Frames(1);

        var sliced = new List<DrawCommand>();
        for (int i = 0; i < t.DrawList.Count; i++)
            if (t.DrawList[i].Kind == DrawKind.Texture && t.DrawList[i].Border > 0) sliced.Add(t.DrawList[i]);
        var window = sliced.Single(c => c.Rect == WindowRect(t));
        var buttons = sliced.Where(c => c.Layer == DrawLayer.Modal && c.Rect != window.Rect).ToList();
        Assert.True(buttons.Count >= 2);

        foreach (var c in sliced)
            Assert.InRange(c.Corner, 1f, MathF.Min(c.Rect.Width, c.Rect.Height) / 2);
        foreach (var b in buttons)
            foreach (var (x, y) in Outline(b.Rect, b.Corner))
                Assert.True(RoundBox(x, y, window.Rect, window.Corner) <= 0.5f,
                    $"button {b.Rect} (corner {b.Corner}) leaves window {window.Rect} (corner {window.Corner}) at ({x}, {y})");
    }

    /// Points along a rounded rectangle's corner arcs.
    private static IEnumerable<(float X, float Y)> Outline(Rect r, float corner)
    {
        var centres = new[]
        {
            (r.X + corner, r.Y + corner, MathF.PI), (r.XMax - corner, r.Y + corner, 1.5f * MathF.PI),
            (r.XMax - corner, r.YMax - corner, 0f), (r.X + corner, r.YMax - corner, 0.5f * MathF.PI),
        };
        foreach (var (cx, cy, start) in centres)
            for (int i = 0; i <= 8; i++)
            {
                float a = start + i * MathF.PI / 16;
                yield return (cx + corner * MathF.Cos(a), cy + corner * MathF.Sin(a));
            }
    }

    // Signed distance to a rounded rectangle; negative inside.
    private static float RoundBox(float px, float py, Rect r, float radius)
    {
        float hx = r.Width / 2, hy = r.Height / 2;
        float qx = MathF.Abs(px - (r.X + hx)) - (hx - radius);
        float qy = MathF.Abs(py - (r.Y + hy)) - (hy - radius);
        float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }
}

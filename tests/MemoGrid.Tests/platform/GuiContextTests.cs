/*
 * Checks buttons, modal windows, styles and the draw list by giving the probe a drawing delegate,
 * feeding the pointer through the backend and running frames. Pointer input takes effect in the
 * frame that follows it, so a check comes after Frames or Click. Results are read in two ways:
 * from what Button returned inside the delegate, and from the commands the last pass left in
 * mT.DrawList.
 */
using MemoGrid.Platform;

namespace MemoGrid.Tests.Platform;

public sealed class GuiContextTests : IDisposable
{
    private readonly TestHost mT = new(540, 960);
    private readonly Probe mProbe;

    /// A behaviour whose drawing step is whatever the test sets.
    private sealed class Probe : Behaviour
    {
        public Action? Draw;
        protected internal override void OnGUI() => Draw?.Invoke();
    }

    public GuiContextTests()
    {
        mT.Host.RegisterScreen("probe", s => s.CreateObject("probe").AddBehaviour(new Probe()));
        mT.Host.LoadScreenNow("probe");
        // No frame runs here, so a test can set Draw before the very first pass.
        mProbe = mT.Host.CurrentScene!.Objects[0].GetBehaviour<Probe>()!;
    }

    public void Dispose() => mT.Dispose();

    [Fact]
    public void ButtonReportsPressOnReleaseOverItInOnePassOnly()
    {
        var rect = new Rect(100, 100, 200, 80);
        var reports = new List<int>();
        // Keeps the frame of every report rather than a flag, so that a press reported twice
        // counts as two.
        mProbe.Draw = () => { if (mT.Host.Gui.Button(rect, "Go")) reports.Add(mT.Host.Time.FrameCount); };
        mT.Frames(1);

        mT.Backend.MovePointer(150, 130);
        mT.Backend.PressPointer();
        mT.Frames(1);
        Assert.Empty(reports);
        // Holding the pointer down over further frames must not report anything; only the release
        // completes a press.
        mT.Frames(2); // held
        Assert.Empty(reports);
        mT.Backend.ReleasePointer();
        mT.Frames(1);
        Assert.Single(reports);
        mT.Frames(3);
        Assert.Single(reports);
    }

    [Theory]
    [InlineData(150, 130, 400, 400, false)] // pressed on it, released elsewhere
    [InlineData(400, 400, 150, 130, false)] // pressed elsewhere, released on it
    [InlineData(150, 130, 160, 140, true)]
    public void PressNeedsPressAndReleaseOverTheSameControl(float px, float py, float rx, float ry, bool expected)
    {
        // Covers x 100 to 300 and y 100 to 180: (150, 130) and (160, 140) are inside, (400, 400)
        // is outside. A move within the button between press and release still counts.
        var rect = new Rect(100, 100, 200, 80);
        bool pressed = false;
        // The |= keeps a press seen in an earlier frame and still calls Button in every pass,
        // which || would skip once pressed is true.
        mProbe.Draw = () => pressed |= mT.Host.Gui.Button(rect, "Go");
        mT.Backend.MovePointer(px, py);
        mT.Backend.PressPointer();
        mT.Frames(1);
        mT.Backend.MovePointer(rx, ry);
        mT.Backend.ReleasePointer();
        mT.Frames(1);
        Assert.Equal(expected, pressed);
    }

    [Fact]
    public void ModalWindowTakesAllInputWhileShown()
    {
        bool behind = false, inside = false, showWindow = true;
        var under = new Rect(0, 0, 540, 960);
        mProbe.Draw = () =>
        {
            // This button fills the screen and is drawn before the window, so it is asked about a
            // click first; the window must win all the same.
            behind |= mT.Host.Gui.Button(under, "Behind");
            if (showWindow)
                mT.Host.Gui.ModalWindow(1, new Rect(100, 300, 300, 200), _ => inside |= mT.Host.Gui.Button(new Rect(10, 10, 100, 50), "In"), "");
        };
        mT.Frames(1);
        mT.Click(50, 50); // outside the window: blocked
        Assert.False(behind);
        // On the screen the inner button covers x 110 to 210 and y 310 to 360, so this is its
        // centre.
        mT.Click(160, 335); // window-relative (10,10,100,50) at (100,300)
        Assert.True(inside);
        Assert.False(behind);

        showWindow = false;
        // A pass without the window runs before the click, so the window is already gone when the
        // pointer goes down.
        mT.Frames(1);
        mT.Click(50, 50);
        Assert.True(behind);
    }

    [Fact]
    public void WindowContentsAreRecordedInScreenCoordinatesAndClipped()
    {
        mProbe.Draw = () => mT.Host.Gui.ModalWindow(2, new Rect(100, 300, 300, 200), _ => mT.Host.Gui.Label(new Rect(10, 20, 400, 50), "Inside"), "");
        mT.Frames(1);
        ref var c = ref mT.DrawList[mT.DrawList.FindText("Inside")];
        // The label is wider than the window. Its rectangle is only shifted by the window's
        // corner, (10, 20) to (110, 320), and keeps its width of 400; the cut is left to Clip.
        Assert.Equal(new Rect(110, 320, 400, 50), c.Rect);
        Assert.True(c.Clipped);
        Assert.Equal(new Rect(100, 300, 300, 200), c.Clip);
        Assert.Equal(DrawLayer.Modal, c.Layer);
    }

    [Fact]
    public void RenderOrderIsLayerThenHigherDepthFirstThenCallOrder()
    {
        // The texture marks the test's own commands, and the X of each rectangle is its call
        // number, 0 to 3, so the order can be read back from X.
        var tex = Texture2D.Solid("t", Color.White);
        mProbe.Draw = () =>
        {
            mT.Host.Gui.Depth = 0;
            mT.Host.Gui.DrawTexture(new Rect(0, 0, 1, 1), tex);   // 0
            mT.Host.Gui.Depth = 1;
            mT.Host.Gui.DrawTexture(new Rect(1, 0, 1, 1), tex);   // 1
            // The window is recorded between the rectangles. Those on both sides of it must still
            // sort together, so that 3 comes before 0.
            mT.Host.Gui.ModalWindow(3, new Rect(0, 0, 10, 10), _ => { }, "");
            mT.Host.Gui.Depth = 0;
            mT.Host.Gui.DrawTexture(new Rect(2, 0, 1, 1), tex);   // last
            mT.Host.Gui.Depth = 1;
            mT.Host.Gui.DrawTexture(new Rect(3, 0, 1, 1), tex);
        };
        mT.Frames(1);
        var order = new List<float>();
        foreach (int i in mT.DrawList.RenderOrder())
            if (mT.DrawList[i].Texture == tex) order.Add(mT.DrawList[i].Rect.X);
        // depth 1 first (call order among them), then depth 0; the window has no texture of ours
        Assert.Equal(new float[] { 1, 3, 0, 2 }, order);
    }

    [Fact]
    public void ButtonStatesFollowThePointer()
    {
        // The red byte tells the states apart: 1 is normal, 2 hover and 3 active.
        var style = new Style
        {
            Normal = { TextColor = Color.FromBytes(1, 0, 0) },
            Hover = { TextColor = Color.FromBytes(2, 0, 0) },
            Active = { TextColor = Color.FromBytes(3, 0, 0) },
        };
        mProbe.Draw = () => mT.Host.Gui.Button(new Rect(0, 0, 100, 100), "B", style);
        // Searches the list anew on each call, because every frame records its commands again.
        byte Red() => mT.DrawList[mT.DrawList.FindText("B")].Color.R8;

        mT.Backend.MovePointer(300, 300);
        mT.Frames(1);
        Assert.Equal(1, Red());
        mT.Backend.MovePointer(50, 50);
        mT.Frames(1);
        Assert.Equal(2, Red());
        mT.Backend.PressPointer();
        mT.Frames(1);
        Assert.Equal(3, Red());
    }

    [Fact]
    public void AButtonWithNoLookOfItsOwn_ShowsTheBareHoverUnderThePointer_AndAStyledOneItsOwn()
    {
        var wash = Texture2D.Solid("wash", Color.White, 4, 4);
        var own = Texture2D.Solid("own-hover", Color.White, 4, 4);
        // The first button's style sets no background in any state, so under the pointer it gets
        // this one. The second has its own hover background and must show that alone, not both.
        mT.Host.Gui.BareHover = new StyleState { Background = wash };
        var styled = new Style { Hover = { Background = own } };
        mProbe.Draw = () =>
        {
            mT.Host.Gui.Button(new Rect(0, 0, 100, 100), "", new Style());
            mT.Host.Gui.Button(new Rect(200, 0, 100, 100), "", styled);
        };
        // Counts by reference, since the two textures have the same colour and size.
        int Drawn(Texture2D t) => Enumerable.Range(0, mT.DrawList.Count).Count(i => ReferenceEquals(mT.DrawList[i].Texture, t));

        mT.Backend.MovePointer(400, 400);
        mT.Frames(1);
        Assert.Equal((0, 0), (Drawn(wash), Drawn(own)));
        mT.Backend.MovePointer(50, 50);
        mT.Frames(1);
        Assert.Equal((1, 0), (Drawn(wash), Drawn(own)));
        // This point is over the second button, x 200 to 300, and has left the first, so the wash
        // must go as well.
        mT.Backend.MovePointer(250, 50);
        mT.Frames(1);
        Assert.Equal((0, 1), (Drawn(wash), Drawn(own)));
    }
}

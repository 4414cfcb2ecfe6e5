/*
 * Runs a screen with one behaviour, sends it keys and pointer moves, and checks which button holds
 * the focus, which one was pressed and whether the ring was drawn. A test keeps or replaces
 * mProbe.Draw, gives its input to the backend and then runs a frame, since only a drawing pass can
 * act on that input. Buttons logs reported presses in mPressed, while Focused and RingRect read
 * what the last pass left behind. xUnit makes a new instance for each test, so host, probe and
 * press list start fresh.
 */
using MemoGrid.Platform;

namespace MemoGrid.Tests.Platform;

/// Keyboard focus in the interface layer: which button holds it, how the keys move it, what
/// Enter presses, and the ring that shows it.
public sealed class FocusTests : IDisposable
{
    private readonly TestHost mT = new(540, 960);
    private readonly Probe mProbe;
    private readonly List<string> mPressed = new();

    /// <summary>
    /// Lets a test swap the drawing code between frames without registering another screen; while
    /// Draw is null the pass draws nothing.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public Action? Draw;
        protected internal override void OnGUI() => Draw?.Invoke();
    }

    // A 2 × 2 block, then a wide button under it.
    private static readonly Rect sA = new(40, 100, 200, 80), sB = new(300, 100, 200, 80);
    /// <summary>
    /// The block has its columns at x 40 and 300 and its rows at y 100 and 300. sWide runs from 40
    /// to 500, so it lies under both columns.
    /// </summary>
    private static readonly Rect sC = new(40, 300, 200, 80), sD = new(300, 300, 200, 80);
    private static readonly Rect sWide = new(40, 500, 460, 80);
    /// <summary>
    /// The order here is the drawing order, and so also the order Tab must follow.
    /// </summary>
    private static readonly (string, Rect)[] sAll = [("A", sA), ("B", sB), ("C", sC), ("D", sD), ("Wide", sWide)];

    public FocusTests()
    {
        mT.Host.RegisterScreen("probe", s => s.CreateObject("probe").AddBehaviour(new Probe()));
        mT.Host.LoadScreenNow("probe");
        mProbe = mT.Host.CurrentScene!.Objects[0].GetBehaviour<Probe>()!;
        mProbe.Draw = () => Buttons(sAll);
        // One pass runs before any key, so every test starts with the buttons already drawn once.
        mT.Frames(1);
    }

    public void Dispose() => mT.Dispose();

    private void Buttons(params (string Caption, Rect Rect)[] buttons)
    {
        // Button returns true in the pass that reports the press, so a press reported in two
        // passes would show up twice in mPressed.
        foreach (var (caption, rect) in buttons)
            if (mT.Host.Gui.Button(rect, caption)) mPressed.Add(caption);
    }

    private void Key(KeyCode key, KeyModifiers mods = KeyModifiers.None)
    {
        // The key goes in before the frame so that this frame's pass can act on it; one call is
        // one frame.
        mT.Backend.PressKey(key, mods);
        mT.Frames(1);
    }

    /// <summary>
    /// Null when nothing has the focus. The rectangle is in screen coordinates, also for a button
    /// inside a window.
    /// </summary>
    private Rect? Focused => mT.Host.Gui.FocusedRect;

    [Fact]
    public void TabGoesInDrawingOrderAndWraps_ShiftTabGoesBack()
    {
        var seen = new List<Rect?>();
        for (int i = 0; i < 7; i++)
        {
            Key(KeyCode.Tab);
            seen.Add(Focused);
        }
        // The first press shows the ring on the first button without moving it.
        Assert.Equal(new Rect?[] { sA, sB, sC, sD, sWide, sA, sB }, seen);

        // The loop ended on B, so the first step back gives A and the second wraps round to Wide.
        Key(KeyCode.Tab, KeyModifiers.Shift);
        Key(KeyCode.Tab, KeyModifiers.Shift);
        Assert.Equal(sWide, Focused);
        Assert.Empty(mPressed);
    }

    [Theory]
    [InlineData(new[] { KeyCode.Right }, "B")]
    [InlineData(new[] { KeyCode.Down }, "C")]
    [InlineData(new[] { KeyCode.Right, KeyCode.Down }, "D")]
    [InlineData(new[] { KeyCode.Right, KeyCode.Down, KeyCode.Down }, "Wide")]
    [InlineData(new[] { KeyCode.Down, KeyCode.Down, KeyCode.Up, KeyCode.Right }, "D")]
    // Nothing further that way: the focus stays.
    [InlineData(new[] { KeyCode.Left }, "A")]
    [InlineData(new[] { KeyCode.Up }, "A")]
    public void ArrowsGoToTheNearestButtonThatWay(KeyCode[] keys, string expected)
    {
        // Each row starts from A. In the fifth row, Up from Wide may land on C or D, whose centres
        // (x 140 and 400) are equally far from Wide's (270); Right ends on D from either.
        Key(KeyCode.Down); // shows the ring on A
        foreach (var k in keys) Key(k);

        // Enter turns the focus into a caption. The list must hold just that one, so the arrows
        // themselves may press nothing.
        Key(KeyCode.Enter);
        Assert.Equal([expected], mPressed);
    }

    [Theory]
    [InlineData(KeyCode.Enter)]
    [InlineData(KeyCode.NumpadEnter)]
    [InlineData(KeyCode.Space)]
    public void EnterPressesTheFocusedButtonOnly_InOnePass(KeyCode press)
    {
        // The first Tab shows the ring on A, the second moves it to B, the button watched below.
        Key(KeyCode.Tab);
        Key(KeyCode.Tab);
        int frame = -1;
        mProbe.Draw = () =>
        {
            Buttons(("A", sA));
            // B is drawn apart from the others to note the frame of its press; a second report
            // would overwrite the number.
            if (mT.Host.Gui.Button(sB, "B")) frame = mT.Host.Time.FrameCount;
            Buttons(("C", sC), ("D", sD), ("Wide", sWide));
        };

        Key(press);
        Assert.Equal(mT.Host.FrameCount, frame);
        mT.Frames(3);
        // Three frames later the noted number must lie exactly three behind, which a repeated
        // press would have changed.
        Assert.Equal(mT.Host.FrameCount - 3, frame);
        Assert.Empty(mPressed);
    }

    [Fact]
    public void WithNothingFocused_EnterShowsTheRingFirst_OrPressesTheDefault()
    {
        Key(KeyCode.Enter);
        Assert.Empty(mPressed);
        Assert.Equal(sA, Focused);

        // Moving the pointer drops the focus again, so Space meets a screen with nothing focused.
        // (10, 10) is outside all the buttons.
        mT.Backend.MovePointer(10, 10);
        mT.Frames(1);
        mProbe.Draw = () =>
        {
            Buttons(("A", sA), ("B", sB));
            // The mark applies to the next button drawn: it is set after B and before C, and C is
            // what Space presses.
            mT.Host.Gui.MarkDefault();
            Buttons(("C", sC), ("D", sD));
        };
        mT.Frames(1);
        Key(KeyCode.Space);
        Assert.Equal(["C"], mPressed);

        // Once something has the focus, Enter presses that and not the default.
        Key(KeyCode.Tab);
        // Two Tabs end on D, so the first one lands on the default, C; starting from A they would
        // have ended on B.
        Key(KeyCode.Tab);
        Key(KeyCode.Enter);
        Assert.Equal(["C", "D"], mPressed);
    }

    [Fact]
    public void AModalWindowKeepsTheFocus_AndEnterReachesOnlyItsButtons()
    {
        bool open = true;
        mProbe.Draw = () =>
        {
            Buttons(("A", sA), ("B", sB));
            if (open)
                mT.Host.Gui.ModalWindow(3, new Rect(100, 400, 340, 200), _ => Buttons(("Yes", new Rect(20, 100, 140, 80)), ("No", new Rect(180, 100, 140, 80))), "");
        };
        mT.Frames(1);

        var seen = new List<Rect?>();
        // Four Tabs over two buttons wrap inside the window; A and B are drawn in the same pass
        // but are not reached.
        for (int i = 0; i < 4; i++)
        {
            Key(KeyCode.Tab);
            seen.Add(Focused);
        }
        // The window's buttons are placed relative to its corner at (100, 400), so Yes at (20,
        // 100) is at (120, 500) on the screen.
        Rect yes = new(120, 500, 140, 80), no = new(280, 500, 140, 80);
        Assert.Equal(new Rect?[] { yes, no, yes, no }, seen);
        // The focus is on No. Left takes it to Yes, and Up leaves it there although A and B lie
        // higher on the screen.
        Key(KeyCode.Left);
        Key(KeyCode.Up);
        Assert.Equal(yes, Focused);

        Key(KeyCode.Enter);
        Assert.Equal(["Yes"], mPressed);

        // Closed, the window takes its focus with it; the screen's buttons have it again.
        open = false;
        mT.Frames(2);
        Key(KeyCode.Tab);
        Assert.Equal(sA, Focused);
    }

    [Fact]
    public void TheRingShowsOnTheFirstKeyPress_AndGoesOnTheNextMouseMove()
    {
        Assert.Null(RingRect());

        Key(KeyCode.Tab);
        var ring = RingRect();
        Assert.NotNull(ring);
        // The comparisons are strict on all four sides: a ring lying on the button's edge would
        // fail.
        Assert.True(ring.Value.X < sA.X && ring.Value.XMax > sA.XMax && ring.Value.Y < sA.Y && ring.Value.YMax > sA.YMax,
            $"ring {ring} does not surround {sA}");

        // The draw list holds the last pass only, so a ring found after five frames without input
        // is one that is drawn anew each frame.
        mT.Frames(5);
        Assert.NotNull(RingRect());

        // This point is below sWide, which ends at y 580, so the move alone hides the ring, not a
        // hover over some button.
        mT.Backend.MovePointer(400, 900);
        mT.Frames(1);
        Assert.Null(RingRect());
        Assert.Null(Focused);

        // A press after that starts again from the first button.
        Key(KeyCode.Tab);
        Assert.Equal(sA, Focused);
    }

    [Fact]
    public void ANewScreenStartsWithNothingFocused()
    {
        Key(KeyCode.Tab);
        Key(KeyCode.Tab);
        // Loading builds a new Probe, so mProbe still refers to the old one and the new one needs
        // its own Draw. The focus was on B; Enter below shows the ring on A, so it was not carried
        // over.
        mT.Host.LoadScreenNow("probe");
        ((Probe)mT.Host.CurrentScene!.Objects[0].GetBehaviour<Probe>()!).Draw = () => Buttons(("A", sA), ("B", sB));
        mT.Frames(2);
        Assert.Null(RingRect());

        Key(KeyCode.Enter);
        Assert.Empty(mPressed);
        Assert.Equal(sA, Focused);
    }

    [Fact]
    public void KeysAndTheRingAllocateNothingPerFrame()
    {
        // These keys run outside the measurement, so that one-time costs such as compiling methods
        // and growing buffers are not counted.
        Key(KeyCode.Tab);
        var keys = new[] { KeyCode.Tab, KeyCode.Right, KeyCode.Down, KeyCode.Left, KeyCode.Up, KeyCode.Enter };
        for (int i = 0; i < 60; i++) Key(keys[i % keys.Length]);
        // Each 120 keys contain 20 Enters, which may add captions to mPressed; the reserved room
        // keeps the list from growing while allocations are counted.
        mPressed.Capacity = 1000;

        Allocations.AssertNone(() =>
        {
            for (int i = 0; i < 120; i++) Key(keys[i % keys.Length]);
        });
    }

    /// The rectangle of the focus ring drawn in the last pass, or null.
    private Rect? RingRect()
    {
        var list = mT.DrawList;
        var ring = mT.Host.Gui.FocusRing;
        // The first fill in the ring's colour gives the left, top and width, and the command after
        // it gives the bottom edge. The strips must keep that order, and no earlier fill may share
        // the colour.
        for (int i = 0; i < list.Count; i++)
        {
            ref var c = ref list[i];
            // Without a ring texture the ring is four filled strips; the top one starts it.
            if (c.Kind == DrawKind.Fill && c.Color == ring.Color) return new Rect(c.Rect.X, c.Rect.Y, c.Rect.Width, list[i + 1].Rect.YMax - c.Rect.Y);
        }
        return null;
    }
}

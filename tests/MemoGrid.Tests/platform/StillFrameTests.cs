/*
 * Checks when a headless TestHost counts a frame as still, meaning its window may wait for an
 * event, and what must end that wait. The host shows one screen with a Painter on it; a test runs
 * frames until the picture settles, changes one thing, runs another frame and reads the backend's
 * LastFrameStill, LastFrameUnchanged, LastWakeIn or Wakes. Two frames are needed to settle, since
 * the first has no earlier one to match. The last test goes below the frames, to
 * DrawCommand.SameAs, and uses reflection to change one field at a time.
 */
using System.Numerics;
using System.Reflection;
using MemoGrid.Platform;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Time.Testing;

namespace MemoGrid.Tests.Platform;

/// A frame is still when it draws what the one before drew and nothing is pending; the
/// window then waits for an event. Anything that may change the picture must end that.
public sealed class StillFrameTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the host and the painter
    /// start fresh and no change leaks from one case to the next.
    /// </summary>
    private readonly TestHost mT = new(540, 960);
    private readonly Painter mPainter = new();

    /// Draws a label and a texture, both settable from the test.
    private sealed class Painter : Behaviour
    {
        public string Text = "still";
        public Rect Where = new(10, 10, 200, 40);
        public readonly Texture2D Picture = Texture2D.Solid("picture", Color.White);
        public readonly LiveText Count = new("{0}");
        public int Counted;
        public bool OnTheClock;

        protected internal override void Update()
        {
            // Asked again on every Update, so while OnTheClock is set each frame leaves another
            // one wanted, even though the drawing stays the same.
            if (OnTheClock) Application.RequestFrame();
        }

        protected internal override void OnGUI()
        {
            Gui.Label(Where, Text);
            Gui.DrawTexture(new Rect(10, 60, 64, 64), Picture);
            Gui.Label(new Rect(10, 130, 200, 40), Count.Set(Counted));
        }
    }

    public StillFrameTests()
    {
        // The same mPainter instance goes into the screen and stays in the field, so a test can
        // change its fields between frames and the next OnGUI draws the new values.
        mT.Host.RegisterScreen("s", s => s.CreateObject("s").AddBehaviour(mPainter));
        mT.Host.LoadScreenNow("s");
    }

    public void Dispose() => mT.Dispose();

    private bool Still => mT.Backend.LastFrameStill;

    [Fact]
    public void The_second_frame_that_draws_the_same_is_still_and_stays_so()
    {
        mT.Frames(1);
        Assert.False(Still);
        for (int i = 0; i < 5; i++)
        {
            mT.Frames(1);
            Assert.True(Still, $"frame {mT.Host.FrameCount}");
        }
    }

    /// <summary>
    /// The data is static and is built without a test instance, so each action receives the running
    /// instance as its argument and reaches the private painter and host through it.
    /// </summary>
    public static TheoryData<string, Action<StillFrameTests>> Disturbances => new()
    {
        { "the text changes", t => t.mPainter.Text = "changed" },
        { "the label moves", t => t.mPainter.Where = new Rect(11, 10, 200, 40) },
        { "the texture's pixels change", t => t.mPainter.Picture.MarkChanged() },
        { "a live text's number changes", t => t.mPainter.Counted++ },
        { "the window is resized", t => t.mT.Backend.Resize(600, 960) },
        { "the pointer moves", t => t.mT.Backend.MovePointer(100, 100) },
        { "the pointer is pressed", t => t.mT.Backend.PressPointer() },
        { "Escape is pressed", t => t.mT.Backend.PressEscape() },
        { "a touch begins", t => t.mT.Backend.AddTouch(0, TouchPhase.Began, 50, 50) },
        { "a behaviour runs on the clock", t => t.mPainter.OnTheClock = true },
        { "a preference waits to be committed", t => t.mT.Host.Store.SetInt("k", 1) },
        { "a screen load is asked for", t => t.mT.Host.LoadScreen("s") },
    };

    [Theory]
    [MemberData(nameof(Disturbances))]
    public void Whatever_may_change_the_picture_keeps_the_frame_from_being_still(string what, Action<StillFrameTests> disturb)
    {
        // Stillness is asserted before the change as well; without that, a frame that was never
        // still would let every case pass.
        mT.Frames(2);
        Assert.True(Still);

        disturb(this);
        mT.Frames(1);

        Assert.False(Still, what);
    }

    /// A busy frame that draws the same picture need not be drawn, only followed soon.
    [Fact]
    public void Input_that_changes_nothing_drawn_leaves_the_frame_unchanged_but_not_still()
    {
        // The painter draws nothing that depends on the pointer, so the draw commands stay equal
        // while the input alone makes the frame busy. That separates LastFrameUnchanged from
        // LastFrameStill.
        mT.Frames(2);
        mT.Backend.MovePointer(300, 700);
        mT.Frames(1);

        Assert.True(mT.Backend.LastFrameUnchanged);
        Assert.False(Still);
    }

    [Fact]
    public void A_frame_asked_for_at_a_time_bounds_the_wait_until_it_has_run_and_the_earliest_wins()
    {
        mT.Frames(2);
        Assert.Equal(Timeout.InfiniteTimeSpan, mT.Backend.LastWakeIn);

        // The earliest request is made second, so neither keeping the first nor keeping the last
        // would give the right wait. After one frame of 1/60 s, about 0.483 s of the 0.5 s remain.
        mT.Host.RequestFrameIn(TimeSpan.FromSeconds(1));
        mT.Host.RequestFrameIn(TimeSpan.FromSeconds(0.5));
        mT.Host.RequestFrameIn(TimeSpan.FromSeconds(2));
        // Asked between frames, so counted from the last one; headless frames are 1/60 s apart.
        mT.Frames(1);
        Assert.True(Still);
        Assert.InRange(mT.Backend.LastWakeIn.TotalSeconds, 0.5 - 1 / 60.0 - 0.001, 0.5 - 1 / 60.0 + 0.001);

        // 0.483 s at 60 frames a second is 29 more frames, and one either way is allowed. The cap
        // of 100 makes a wait that never clears fail the range check instead of looping forever.
        int more = 0;
        while (mT.Backend.LastWakeIn != Timeout.InfiniteTimeSpan && more < 100)
        {
            mT.Frames(1);
            more++;
        }
        // The frame at 0.5 s, give or take the rounding of the frame times.
        Assert.InRange(more, 28, 30);
        Assert.True(Still);
    }

    [Fact]
    public void A_commit_that_failed_waits_for_its_retry_still_and_the_retry_time_wakes_the_window()
    {
        // This clock moves only when Advance is called, so the retry cannot fall due during the
        // frames below, however slowly they run.
        var time = new FakeTimeProvider();
        using var t = new TestHost(540, 960, storeTime: time);
        t.Host.RegisterScreen("s", s => s.CreateObject("s").AddBehaviour(new Painter()));
        t.Host.LoadScreenNow("s");
        t.Frames(2);
        using (var holder = new SqliteConnection($"Data Source={t.StorePath};Pooling=False"))
        {
            // The second connection takes SQLite's write lock with BEGIN IMMEDIATE, which makes
            // the store's own commit fail. Pooling is off so that disposing the connection really
            // closes it, dropping the open transaction and its lock.
            holder.Open();
            using (var begin = holder.CreateCommand())
            {
                begin.CommandText = "BEGIN IMMEDIATE";
                begin.ExecuteNonQuery();
            }
            t.Host.Store.SetInt("k", 1);
            t.Frames(1);
            Assert.False(t.Backend.LastFrameStill);
            for (int i = 0; i < 3; i++)
            {
                t.Frames(1);
                Assert.True(t.Backend.LastFrameStill, "a frame spent on a commit that waits for its retry");
            }
            // The count is read just before the clock moves, so the one extra wake can only come
            // from the retry time being reached and not from the frames run earlier.
            int wakes = t.Backend.Wakes;
            time.Advance(TimeSpan.FromSeconds(5));
            Assert.Equal(wakes + 1, t.Backend.Wakes);
        }
        // The lock went with the holder at the end of the using block, so this frame's commit can
        // succeed and leave nothing pending.
        t.Frames(1);
        Assert.False(t.Host.Store.HasPendingWrites);
    }

    [Fact]
    public void A_post_from_another_thread_ends_the_wait_and_its_change_is_drawn()
    {
        mT.Frames(2);
        int wakes = mT.Backend.Wakes;

        var poster = new Thread(() => mT.Host.Queue.Post(() => mPainter.Text = "delivered"));
        poster.Start();
        // Joining makes sure the post has finished before the wakes are counted; the count is
        // checked before any frame runs, so the post itself must have caused the wake.
        poster.Join();

        Assert.Equal(wakes + 1, mT.Backend.Wakes);
        mT.Frames(1);
        Assert.False(Still);
        Assert.True(mT.HasText("delivered"));
        mT.Frames(1);
        Assert.True(Still);
    }

    /// A field that the stillness check does not compare would leave its changes undrawn.
    [Fact]
    public void Two_draw_commands_differing_in_any_one_field_are_not_the_same()
    {
        // The reference fields get real values here and the rest keep their defaults, from which
        // Changed must differ. The check against itself matters: a SameAs that always said no
        // would pass the loop below.
        var baseline = new DrawCommand { Caption = "a", Text = TextLayout.Empty, Texture = Texture2D.Solid("t", Color.White) };
        Assert.True(baseline.SameAs(baseline));

        foreach (FieldInfo field in typeof(DrawCommand).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            object changed = Changed(field.FieldType, field.GetValue(baseline));
            // Boxing copies the struct, and SetValue then writes into that box. The baseline stays
            // untouched, so each round differs from it in exactly one field.
            object boxed = baseline;
            field.SetValue(boxed, changed);
            var other = (DrawCommand)boxed;
            Assert.False(baseline.SameAs(other), $"a change of {field.Name} goes unseen");
        }
    }

    /// <summary>
    /// Gives a value unlike the one passed in. Numbers and enums step up by one, which may leave an
    /// enum without a named member, but it is only compared. The other types return fixed values,
    /// which differ only as long as the baseline does not use them.
    /// </summary>
    private static object Changed(Type type, object? value)
    {
        if (type == typeof(int)) return (int)value! + 1;
        if (type == typeof(float)) return (float)value! + 1f;
        if (type == typeof(bool)) return !(bool)value!;
        if (type.IsEnum) return Enum.ToObject(type, Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture) + 1);
        if (type == typeof(Rect)) return new Rect(1, 2, 3, 4);
        if (type == typeof(Color)) return new Color(0.5f, 0.5f, 0.5f, 0.5f);
        if (type == typeof(Vector2)) return new Vector2(1, 2);
        if (type == typeof(string)) return "b";
        if (type == typeof(Texture2D)) return Texture2D.Solid("other", Color.White);
        if (type == typeof(TextLayout)) return new TextLayout([], 1, 1, 1);
        // A field of a new type stops the test here, so it cannot be added to DrawCommand without
        // someone deciding how to compare it.
        throw new Xunit.Sdk.XunitException($"a DrawCommand field of type {type.Name}: teach this test and DrawCommand.SameAs about it");
    }
}

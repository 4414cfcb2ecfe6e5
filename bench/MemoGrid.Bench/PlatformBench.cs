using MemoGrid.App;
using System.Diagnostics;
using MemoGrid.Platform;

namespace MemoGrid.Bench;

/// The host runtime's own frame cost on the headless backend: managed bytes allocated
/// per frame once the screen is running, and CPU time of a drawing pass of 30 rich-text
/// labels and 10 buttons; then the same with a dialog open, which puts commands on a
/// second layer.
public static class PlatformBench
{
    // Long enough in time, not only in frames, for the JIT to finish optimising the frame loop.
    private const int WarmUpFrames = 600;
    private static readonly TimeSpan sWarmUpTime = TimeSpan.FromSeconds(1);
    private const int Batches = 20;
    private const int FramesPerBatch = 500;

    public static void Run()
    {
        Console.WriteLine("platform: headless host, 30 rich-text labels + 10 buttons per pass, 1080x1920");
        bool plain = Measure(withDialog: false);
        bool dialog = Measure(withDialog: true);
        bool keys = Measure(withDialog: false, withKeys: true);
        Console.WriteLine($"  goal: 0 bytes per frame, drawing pass under 0.2 ms: {(plain && dialog && keys ? "met" : "NOT met")}");
    }

    private static bool Measure(bool withDialog, bool withKeys = false)
    {
        var backend = new HeadlessBackend(1080, 1920, 160f);
        using var host = new Host(new SortingBackend(backend), PrefStore.InMemory(GameHistory.Schema), TextWriter.Null, seed: 1);
        Panel? panel = null;
        host.RegisterScreen("Bench", scene => panel = scene.CreateObject("panel").AddBehaviour(new Panel(withDialog)));
        host.LoadScreenNow("Bench");

        int frame = 0;
        long warmStart = Stopwatch.GetTimestamp();
        while (frame < WarmUpFrames || Stopwatch.GetElapsedTime(warmStart) < sWarmUpTime) Step(host, backend, frame++, withKeys);

        var perFrameMs = new double[Batches];
        var perPassMs = new double[Batches];
        long allocated = 0;
        for (int b = 0; b < Batches; b++)
        {
            panel!.ResetTiming();
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < FramesPerBatch; i++) Step(host, backend, frame++, withKeys);
            long ticks = Stopwatch.GetTimestamp() - start;
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            perFrameMs[b] = ticks * 1000.0 / Stopwatch.Frequency / FramesPerBatch;
            perPassMs[b] = panel.PassTicks * 1000.0 / Stopwatch.Frequency / panel.Passes;
        }

        int frames = Batches * FramesPerBatch;
        Console.WriteLine(withKeys ? "  from the keyboard (Tab, arrows and Enter in turn, the focus ring shown):"
            : withDialog ? "  with a dialog open (2 labels, 1 button, a second layer):" : "  screen alone:");
        Console.WriteLine($"    allocated per frame (steady state): {(double)allocated / frames:0.##} bytes ({allocated} bytes over {frames} frames)");
        var pass = new Samples(perPassMs);
        Console.WriteLine($"    drawing pass: median {pass.Median:0.0000} ms (best batch {pass.Min:0.0000}, worst {pass.Max:0.0000})");
        Console.WriteLine($"    whole frame:  median {new Samples(perFrameMs).Median:0.0000} ms");
        return allocated == 0 && pass.Median < 0.2;
    }

    /// Moves the pointer across the buttons and clicks now and then, so hover, press and
    /// release all take their turn.
    private static readonly KeyCode[] sKeys = [KeyCode.Tab, KeyCode.Down, KeyCode.Right, KeyCode.Tab, KeyCode.Enter, KeyCode.Left];

    private static void Step(Host host, HeadlessBackend backend, int frame, bool withKeys)
    {
        if (withKeys)
        {
            // A key every few frames and the pointer still, so the ring stays on.
            if (frame % 5 == 0) backend.PressKey(sKeys[frame / 5 % sKeys.Length]);
            host.RunFrame();
            return;
        }
        int button = frame / 30 % Panel.ButtonCount;
        backend.MovePointer(Panel.ButtonRect(button).X + 20, Panel.ButtonRect(button).Y + 20);
        if (frame % 30 == 10) backend.PressPointer();
        if (frame % 30 == 12) backend.ReleasePointer();
        host.RunFrame();
    }

    /// The headless backend, plus the one piece of runtime work a window backend does when
    /// it renders: putting the draw list in render order.
    private sealed class SortingBackend(HeadlessBackend inner) : IBackend
    {
        public int Sorted { get; private set; }
        public bool HasWindow => false;
        public IAudioOutput Audio => inner.Audio;
        public void BeginFrame(FrameInput input) => inner.BeginFrame(input);

        public void Render(RenderFrame frame)
        {
            Sorted += frame.DrawList.RenderOrder().Length;
            inner.Render(frame);
        }

        public void Dispose() => inner.Dispose();
    }

    /// A screen of the size of the game's busiest: fixed texts, as a running screen has.
    private sealed class Panel : Behaviour
    {
        public const int LabelCount = 30;
        public const int ButtonCount = 10;

        private readonly string[] mLabels = new string[LabelCount];
        private readonly string[] mButtons = new string[ButtonCount];
        private readonly Skin mSkin;
        private readonly Style mWrapped;
        private readonly bool mWithDialog;
        private readonly Action<int> mDrawDialog;

        public long PassTicks { get; private set; }
        public int Passes { get; private set; }
        public int Presses { get; private set; }

        public Panel(bool withDialog)
        {
            mWithDialog = withDialog;
            mDrawDialog = DrawDialog;
            for (int i = 0; i < LabelCount; i++)
            {
                mLabels[i] = (i % 3) switch
                {
                    0 => $"Round: <b><color=#00ff12ff>{i % 10 + 1}/10</color></b>",
                    1 => $"Best time <color=#ff8800>{i}.{i % 7}4 s</color> on <b>level {i % 4 + 1}</b>",
                    _ => $"Touch the numbers in order, <b>smallest first</b>: {i} of them this time",
                };
            }
            for (int i = 0; i < ButtonCount; i++) mButtons[i] = $"Button {i + 1}";

            var face = Texture2D.Solid("button", Color.FromBytes(40, 100, 210), 64, 64);
            mSkin = new Skin { Name = "bench" };
            mSkin.Label = new Style("label") { FontSize = 40, RichText = true, Normal = { TextColor = Color.Black } };
            mSkin.Button = new Style("button")
            {
                FontSize = 48,
                Alignment = TextAnchor.MiddleCenter,
                Normal = { TextColor = Color.White, Background = face, BackgroundBorder = 16 },
                Hover = { TextColor = Color.White, Background = face, BackgroundBorder = 16 },
                Active = { TextColor = Color.Black, Background = face, BackgroundBorder = 16 },
            };
            mSkin.Window = new Style("window")
            {
                FontSize = 40,
                Alignment = TextAnchor.UpperCenter,
                Normal = { TextColor = Color.Black, Background = face, BackgroundBorder = 16 },
            };
            mWrapped = mSkin.Label.Clone();
            mWrapped.WordWrap = true;
            mWrapped.FontSize = 32;
            mWrapped.Alignment = TextAnchor.MiddleCenter;
        }

        public static Rect ButtonRect(int i) => new(40 + i % 2 * 520, 1300 + i / 2 * 120, 480, 100);

        public void ResetTiming()
        {
            PassTicks = 0;
            Passes = 0;
        }

        protected internal override void OnGUI()
        {
            long start = Stopwatch.GetTimestamp();
            Gui.Skin = mSkin;
            for (int i = 0; i < LabelCount; i++)
            {
                var rect = new Rect(40 + i % 2 * 520, 40 + i / 2 * 80, 480, 76);
                if (i % 3 == 2) Gui.Label(rect, mLabels[i], mWrapped);
                else Gui.Label(rect, mLabels[i]);
            }
            for (int i = 0; i < ButtonCount; i++)
                if (Gui.Button(ButtonRect(i), mButtons[i])) Presses++;
            if (mWithDialog) Gui.ModalWindow(7, new Rect(90, 600, 900, 500), mDrawDialog, "Cookies and data uses");
            PassTicks += Stopwatch.GetTimestamp() - start;
            Passes++;
        }

        private void DrawDialog(int id)
        {
            Gui.Label(new Rect(30, 90, 840, 200), mLabels[2], mWrapped);
            Gui.Label(new Rect(30, 300, 840, 60), mLabels[0]);
            if (Gui.Button(new Rect(250, 380, 400, 90), mButtons[0])) Presses++;
        }
    }
}

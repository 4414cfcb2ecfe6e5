using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Platform;
using MemoGrid.Reliability;

namespace MemoGrid.Tests;

/// A headless host with a real store file in a temporary folder, deleted on dispose.
/// Input helpers click like a player: press in one frame, release in the next.
public sealed class TestHost : IDisposable
{
    public HeadlessBackend Backend { get; }
    public Host Host { get; }
    public RecordingLinkOpener Links { get; } = new();
    public RecordingAudio Audio { get; }
    public StringWriter Warnings { get; } = new();
    public string Folder { get; }
    public string StorePath => Path.Combine(Folder, "prefs.db");

    /// <param name="storeTime">times the store's retries of failed commits; the wall clock when null.</param>
    public TestHost(int width = 1080, int height = 1920, float dpi = 160f, int seed = 1, string? folder = null, Settings? settings = null,
        TimeProvider? storeTime = null)
    {
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "memogrid-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Backend = new HeadlessBackend(width, height, dpi);
        // Frames are numbered as the backend begins them, from 0.
        Audio = new RecordingAudio(() => Backend.FramesBegun - 1);
        Backend.Audio = Audio;
        PrefStore store = storeTime is null
            ? PrefStore.Open(StorePath, Warnings, GameHistory.Schema)
            : PrefStore.Open(StorePath, Warnings, TimeSpan.FromSeconds(1), () => storeTime.GetLocalNow().DateTime, GameHistory.Schema, storeTime);
        Host = new Host(Backend, store, Warnings, seed) { Links = Links };
        if (settings is not null) Host.Provide(settings);
    }

    public Settings Settings => Settings.Of(Host);
    public DrawList DrawList => Host.Gui.DrawList;

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) Host.RunFrame();
    }

    /// Press at (x, y) in interface pixels, then release there: two frames. Returns after the release frame.
    public void Click(float x, float y)
    {
        Backend.MovePointer(x, y);
        Backend.PressPointer();
        Host.RunFrame();
        Backend.ReleasePointer();
        Host.RunFrame();
    }

    public void Click(Rect r) => Click(r.X + r.Width / 2, r.Y + r.Height / 2);

    public void Escape()
    {
        Backend.PressEscape();
        Host.RunFrame();
    }

    /// The rectangle of the first text drawn with this caption in the last pass.
    public Rect TextRect(string caption)
    {
        int i = DrawList.FindText(caption);
        if (i < 0) throw new Xunit.Sdk.XunitException($"no text '{caption}' in the last pass");
        return DrawList[i].Rect;
    }

    public bool HasText(string caption) => DrawList.FindText(caption) >= 0;

    /// A key press in the next frame, then that frame.
    public void Key(KeyCode key, KeyModifiers modifiers = KeyModifiers.None)
    {
        Backend.PressKey(key, modifiers);
        Host.RunFrame();
    }

    /// The caption drawn on the focused button in the last pass: "" for a button without
    /// one, null when nothing has the focus.
    public string? FocusedCaption()
    {
        if (Host.Gui.FocusedRect is not Rect r) return null;
        for (int i = 0; i < DrawList.Count; i++)
            if (DrawList[i].Kind == DrawKind.Text && DrawList[i].Rect == r) return DrawList[i].Caption;
        return "";
    }

    /// The captions the focus visits, one Tab after another; "(none)" where nothing has it.
    public string[] TabThrough(int presses, KeyModifiers modifiers = KeyModifiers.None)
    {
        var seen = new string[presses];
        for (int i = 0; i < presses; i++)
        {
            Key(KeyCode.Tab, modifiers);
            seen[i] = FocusedCaption() ?? "(none)";
        }
        return seen;
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}

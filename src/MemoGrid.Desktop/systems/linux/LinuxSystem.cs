/*
 * Answers IDesktopSystem's questions for Linux, handing the X11 and file work to helper classes.
 * Environment variables are looked up through the delegate given to the constructor, though
 * X11Display reads DISPLAY from the process itself. The delegate is the only state, so answers are
 * worked out anew at the time of the call.
 */
using MemoGrid.Platform;
using Microsoft.Win32.SafeHandles;

namespace MemoGrid.Desktop.Systems;

/// Linux: XDG folders, an X11 display (XWayland on Wayland desktops), X connections of the
/// game's own for waking and for raw button presses.
internal sealed class LinuxSystem : IDesktopSystem
{
    public const string NoDisplayMessage = "memogrid: no display found: set DISPLAY or run under xvfb-run";

    private readonly Func<string, string?> mEnv;

    public LinuxSystem(Func<string, string?> env) => mEnv = env;

    public string? DataFolder() => XdgFolder.DataHome(mEnv) is { } data ? Path.Combine(data, "memogrid") : null;

    public string? SettingsFile() =>
        XdgFolder.ConfigHome(mEnv) is { } config ? Path.Combine(config, "memogrid", "settings.json") : null;

    public string NoFolderMessage =>
        "no folder for the records: set HOME (or XDG_DATA_HOME) to an absolute folder, or give --data-dir DIR";

    /// The library speaks X11 (XWayland on Wayland desktops).
    public string? NoDesktop() =>
        !string.IsNullOrEmpty(mEnv("DISPLAY")) || !string.IsNullOrEmpty(mEnv("WAYLAND_DISPLAY")) ? null : NoDisplayMessage;

    /// <summary>
    /// Can still fail after NoDesktop passes: with only WAYLAND_DISPLAY set, X11Display.Open finds
    /// no DISPLAY and returns null with the problem.
    /// </summary>
    public IDisposable? HoldDisplay(out string? problem) => X11Display.Open(out problem);

    public IEventWaker? Waker(out string reason)
    {
        // Set before the search whatever its outcome, so it means something only when the result
        // is null.
        reason = "no X window of this process was found to wake";
        return X11Waker.ForThisProcess();
    }

    public IInstantClicks? InstantClicks(out string? warning)
    {
        var clicks = X11RawButtons.Open(out string? problem);
        warning = clicks is null ? $"{problem}: a click shorter than a frame may be missed" : null;
        return clicks;
    }

    public ILinkOpener Links(TextWriter warnings) => new CommandLinkOpener("xdg-open", warnings);

    public SafeFileHandle OpenRegular(string path, int maxBytes) => LinuxFileOpener.OpenRegular(path, maxBytes);

    /// <summary>
    /// The "libc" of the DllImports becomes the versioned runtime name, because a plain libc.so is
    /// often a linker script that cannot be loaded.
    /// </summary>
    public string? LibraryPath(string name) => name switch
    {
        // The game's own two sit beside the published executable.
        "raylib" => NativeLibraries.Beside("libraylib.so"),
        "e_sqlite3" => NativeLibraries.Beside("libe_sqlite3.so"),
        // The system's come from the loader's usual paths.
        "libc" => "libc.so.6",
        "libX11.so.6" or "libXi.so.6" => name,
        _ => null,
    };

    /// <summary>
    /// One sign of ALSA, PulseAudio or PipeWire is enough; false needs all the checks to fail.
    /// </summary>
    public bool MayHaveAudio()
    {
        if (Directory.Exists("/dev/snd") || File.Exists("/etc/asound.conf")) return true;
        if (!string.IsNullOrEmpty(mEnv("PULSE_SERVER"))) return true;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // An empty home would make the path relative and probe the working directory.
        if (home.Length > 0 && File.Exists(Path.Combine(home, ".asoundrc"))) return true;
        var runtime = mEnv("XDG_RUNTIME_DIR");
        // These are sockets, which File.Exists accepts because it rules out only directories.
        return !string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }
}

using MemoGrid.Platform;
using Microsoft.Win32.SafeHandles;

namespace MemoGrid.Desktop.Systems;

/// macOS: records and settings under ~/Library/Application Support/MemoGrid, an empty event
/// posted to the application for waking; instant clicks are not caught (see ARCHITECTURE.md).
internal sealed class MacSystem : IDesktopSystem
{
    private readonly Func<string, string?> mEnv;

    public MacSystem(Func<string, string?> env) => mEnv = env;

    /// From $HOME only when it is an absolute, existing folder, as on Linux.
    public string? DataFolder() => mEnv("HOME") is { } home && Path.IsPathFullyQualified(home) && Directory.Exists(home)
        ? Path.Combine(home, "Library", "Application Support", "MemoGrid")
        : null;

    public string? SettingsFile() => DataFolder() is { } folder ? Path.Combine(folder, "settings.json") : null;

    public string NoFolderMessage => "no folder for the records: set HOME to an absolute folder, or give --data-dir DIR";

    public string? NoDesktop() => null;

    public IDisposable? HoldDisplay(out string? problem)
    {
        problem = null;
        return null;
    }

    public IEventWaker? Waker(out string reason) => MacWaker.ForApplication(out reason);

    // GLFW keeps only the button's state here too, and nothing of the game's sees Cocoa's
    // events before it: said once in ARCHITECTURE.md, not at every start.
    public IInstantClicks? InstantClicks(out string? warning)
    {
        warning = null;
        return null;
    }

    public ILinkOpener Links(TextWriter warnings) => new CommandLinkOpener("open", warnings);

    public SafeFileHandle OpenRegular(string path, int maxBytes) => MacFileOpener.OpenRegular(path, maxBytes);

    public string? LibraryPath(string name) => name switch
    {
        "raylib" => NativeLibraries.Beside("libraylib.dylib"),
        "e_sqlite3" => NativeLibraries.Beside("libe_sqlite3.dylib"),
        "libc" => "/usr/lib/libSystem.B.dylib",
        "libobjc" => "/usr/lib/libobjc.A.dylib",
        _ => null,
    };

    public bool MayHaveAudio() => true;
}

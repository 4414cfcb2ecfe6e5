using MemoGrid.Platform;
using Microsoft.Win32.SafeHandles;
using Raylib_cs;

namespace MemoGrid.Desktop.Systems;

/// Windows: records under %LOCALAPPDATA%, settings under %APPDATA%, the window's own messages
/// for waking, for clicks and for paints.
internal sealed unsafe class WindowsSystem : IDesktopSystem
{
    public const string FolderName = "MemoGrid";

    private readonly Func<string, string?> mEnv;
    // Installed with the window; the waker asks it about paints.
    private WindowsMessageHook? mHook;

    public WindowsSystem(Func<string, string?> env) => mEnv = env;

    public string? DataFolder() => Under("LOCALAPPDATA");

    public string? SettingsFile() => Under("APPDATA") is { } folder ? folder + @"\settings.json" : null;

    public string NoFolderMessage =>
        "no folder for the records: set LOCALAPPDATA to an absolute folder, or give --data-dir DIR";

    public string? NoDesktop() => null;

    public IDisposable? HoldDisplay(out string? problem)
    {
        problem = null;
        return null;
    }

    public IEventWaker? Waker(out string reason)
    {
        reason = "the window has no handle to post to";
        IntPtr window = (IntPtr)Raylib.GetWindowHandle();
        return window == IntPtr.Zero ? null : new WindowsWaker(window, mHook);
    }

    public IInstantClicks? InstantClicks(out string? warning)
    {
        IntPtr window = (IntPtr)Raylib.GetWindowHandle();
        string? problem = "the window has no handle to watch";
        mHook = window == IntPtr.Zero ? null : WindowsMessageHook.Install(window, out problem);
        warning = problem is null ? null : $"{problem}: a click shorter than a frame may be missed";
        return mHook;
    }

    public ILinkOpener Links(TextWriter warnings) => new CommandLinkOpener("explorer.exe", warnings);

    public SafeFileHandle OpenRegular(string path, int maxBytes) => WindowsFileOpener.OpenRegular(path, maxBytes);

    public string? LibraryPath(string name) => name switch
    {
        "raylib" => NativeLibraries.Beside("raylib.dll"),
        "e_sqlite3" => NativeLibraries.Beside("e_sqlite3.dll"),
        _ => null,
    };

    public bool MayHaveAudio() => true;

    /// The variable's folder with the game's folder under it, when it holds an absolute path.
    /// Written with Windows' own rules, whatever system reads this.
    private string? Under(string variable)
    {
        string? value = mEnv(variable);
        if (!IsAbsolute(value)) return null;
        return value!.TrimEnd('\\', '/') + @"\" + FolderName;
    }

    /// "C:\…" or a UNC path "\\server\share…"; "C:folder" and "\folder" depend on the current drive.
    internal static bool IsAbsolute(string? path) =>
        path is { Length: >= 3 } p && (char.IsAsciiLetter(p[0]) && p[1] == ':' && p[2] is '\\' or '/'
            || p[0] is '\\' or '/' && p[1] is '\\' or '/');
}

using System.Reflection;
using System.Runtime.InteropServices;

namespace MemoGrid.Desktop;

/// Loads the native libraries the game calls by their exact file names. The runtime's own
/// search tries variations of a name, comparing them with ignore-case rules, and the first
/// such comparison starts the culture machinery, which loads the ICU library: a start that
/// only shows the menu never needs it. A library not found here is left to that search, so
/// its errors stay the same.
internal static class NativeLibraries
{
    private static int sInstalled;

    /// Once per process, before the first native call.
    public static void Install()
    {
        if (Interlocked.Exchange(ref sInstalled, 1) != 0) return;
        foreach (var assembly in new[]
                 {
                     typeof(Program).Assembly,
                     typeof(Platform.Host).Assembly,
                     typeof(Raylib_cs.Raylib).Assembly,
                     typeof(SQLitePCL.SQLite3Provider_e_sqlite3).Assembly,
                 })
            NativeLibrary.SetDllImportResolver(assembly, Resolve);
    }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? searchPath) =>
        Path(name) is { } path && NativeLibrary.TryLoad(path, out var handle) ? handle : IntPtr.Zero;

    /// Where a library name is found on this system, or null to let the runtime search.
    internal static string? Path(string name) => Systems.DesktopSystem.Current.LibraryPath(name);

    /// The file beside the published executable, if it is there.
    internal static string? Beside(string file)
    {
        var path = System.IO.Path.Combine(AppContext.BaseDirectory, file);
        return File.Exists(path) ? path : null;
    }
}

using System.Runtime.CompilerServices;
using MemoGrid.Desktop.Systems;
using MemoGrid.Platform;

namespace MemoGrid.Tests;

/// Files named from outside are opened as the program opens them on this system, in every test.
internal static class SystemFiles
{
    [ModuleInitializer]
    internal static void Install() => LocalFile.Opener = DesktopSystem.Current;
}

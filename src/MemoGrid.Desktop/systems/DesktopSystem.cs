namespace MemoGrid.Desktop.Systems;

/// The system this process runs on: the one place that asks.
internal static class DesktopSystem
{
    private static readonly Lazy<IDesktopSystem> sCurrent = new(For);

    public static IDesktopSystem Current => sCurrent.Value;

    private static IDesktopSystem For() =>
        OperatingSystem.IsWindows() ? new WindowsSystem(Environment.GetEnvironmentVariable)
        : OperatingSystem.IsMacOS() ? new MacSystem(Environment.GetEnvironmentVariable)
        : new LinuxSystem(Environment.GetEnvironmentVariable);
}

using System.Diagnostics;

namespace MemoGrid.Platform;

/// Opens links with the desktop's opener, started directly with an argument list (no shell).
public sealed class SystemLinkOpener : ILinkOpener
{
    private readonly TextWriter mWarnings;

    public SystemLinkOpener(TextWriter warnings) => mWarnings = warnings;

    public void Open(Uri address)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
            psi.ArgumentList.Add(address.AbsoluteUri);
            using var p = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            mWarnings.WriteLine($"memogrid: warning: could not open {address.AbsoluteUri}: {e.Message}");
        }
    }
}

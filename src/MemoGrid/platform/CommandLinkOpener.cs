using System.Diagnostics;

namespace MemoGrid.Platform;

/// Opens links with the desktop's opener program, started directly with an argument list (no shell).
public sealed class CommandLinkOpener : ILinkOpener
{
    private readonly string mOpener;
    private readonly TextWriter mWarnings;

    /// <paramref name="opener"/> is the program that takes the address as its one argument.
    public CommandLinkOpener(string opener, TextWriter warnings)
    {
        mOpener = opener;
        mWarnings = warnings;
    }

    public void Open(Uri address)
    {
        try
        {
            var psi = new ProcessStartInfo(mOpener) { UseShellExecute = false };
            psi.ArgumentList.Add(address.AbsoluteUri);
            using var p = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            mWarnings.WriteLine($"memogrid: warning: could not open {address.AbsoluteUri}: {e.Message}");
        }
    }
}

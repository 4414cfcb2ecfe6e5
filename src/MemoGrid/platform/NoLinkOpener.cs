namespace MemoGrid.Platform;

/// Link opener of a host its program gave none (a headless run): every address is dropped.
public sealed class NoLinkOpener : ILinkOpener
{
    public void Open(Uri address)
    {
    }
}

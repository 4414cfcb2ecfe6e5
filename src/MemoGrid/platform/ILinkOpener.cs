namespace MemoGrid.Platform;

/// Opens a web address outside the game. Only ever handed http and https addresses.
public interface ILinkOpener
{
    void Open(Uri address);
}

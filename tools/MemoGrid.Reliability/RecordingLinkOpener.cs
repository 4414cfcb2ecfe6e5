using MemoGrid.Platform;

namespace MemoGrid.Reliability;

/// Link opener for trials and tests: remembers the addresses instead of opening them.
public sealed class RecordingLinkOpener : ILinkOpener
{
    public List<string> Opened { get; } = new();

    public void Open(Uri address) => Opened.Add(address.OriginalString);
}

using MemoGrid.Platform;

namespace MemoGrid.Desktop.Systems;

/// What differs between the desktop systems the game runs on: where records and settings are
/// kept, whether there is a desktop, waking a wait for events, instant clicks, opening files
/// and links, and where native libraries are. Nothing outside this folder asks which system
/// it runs on.
internal interface IDesktopSystem : IFileOpener
{
    /// The records folder when none is given on the command line; null when the variables it
    /// is found from are not set (see <see cref="NoFolderMessage"/>).
    string? DataFolder();

    /// The settings file when none is given on the command line; null when there is no place
    /// for one, and then no settings file is read.
    string? SettingsFile();

    /// Why <see cref="DataFolder"/> found none: the variables to set.
    string NoFolderMessage { get; }

    /// Null when a window can be opened; else the line that says what to set.
    string? NoDesktop();

    /// Held while the window opens; null when there is nothing to hold, with
    /// <paramref name="problem"/> set when no window can be had.
    IDisposable? HoldDisplay(out string? problem);

    /// Ends raylib's wait for events from any thread; null, with the reason, where no wake can
    /// be had. Once the window exists, on the frame loop's thread.
    IEventWaker? Waker(out string reason);

    /// The primary button's presses as the system saw them, for the clicks raylib's polling
    /// misses; null where they cannot be had, with a warning to print or null to say nothing.
    /// Once the window exists, on the frame loop's thread.
    IInstantClicks? InstantClicks(out string? warning);

    ILinkOpener Links(TextWriter warnings);

    /// Where a native library is found, or null to leave it to the runtime's search.
    string? LibraryPath(string name);

    /// False where there is plainly no sound device, so the audio library is not even tried.
    bool MayHaveAudio();
}

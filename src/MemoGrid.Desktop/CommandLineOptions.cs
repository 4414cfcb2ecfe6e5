namespace MemoGrid.Desktop;

/// What the player asked for on the command line.
public sealed class CommandLineOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int MinWidth = 320;
    public const int MinHeight = 480;

    public bool ShowHelp { get; set; }
    public bool ShowVersion { get; set; }
    public int Width { get; set; } = DefaultWidth;
    public int Height { get; set; } = DefaultHeight;
    public bool Fullscreen { get; set; }
    /// Whether --size named the size, which then wins over the one the window last had.
    public bool SizeGiven { get; set; }
    public string? DataDir { get; set; }
    public string? SettingsFile { get; set; }
    public int? Seed { get; set; }
    public bool Headless { get; set; }
    /// Quit after this many frames; null runs until the game quits or the window closes.
    public int? Frames { get; set; }
    public string? Screenshot { get; set; }
    /// "single" or "double"; null opens the main menu.
    public string? StartMode { get; set; }
    /// "perfect", "random" or "fail:K".
    public string? Demo { get; set; }
    public int? Games { get; set; }
    /// The game's clock runs this many times faster than the wall clock (1 to 10).
    public int Speed { get; set; } = 1;
    public bool NoAds { get; set; }
}

namespace MemoGrid.Desktop;

/// `memogrid icon FILE`: writes the game's icon as a 256-px PNG, for a desktop entry.
public static class IconCommand
{
    public const string Name = "icon";

    public const string Usage =
        """
        Usage: memogrid icon FILE
        Write the game's 256x256 icon to FILE as a PNG (for example to
        ~/.local/share/icons/hicolor/256x256/apps/memogrid.png).
        """;

    /// Exit status: 0 written, 1 the file could not be written, 2 a bad argument.
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        if (args.Count == 1 && args[0] is "--help" or "-h")
        {
            output.WriteLine(Usage);
            return 0;
        }
        if (args.Count != 1 || args[0].Length == 0 || args[0].StartsWith('-'))
        {
            errors.WriteLine("memogrid: icon: give the one file to write");
            errors.WriteLine("memogrid: try 'memogrid icon --help' for the usage");
            return 2;
        }
        string path = Path.GetFullPath(args[0]);
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            errors.WriteLine($"memogrid: icon: '{args[0]}' must end in .png");
            return 2;
        }
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"memogrid: icon: cannot write '{path}': {e.Message}");
            return 1;
        }
        RaylibLog.Install(errors);
        if (!AppIcon.Export(AppIcon.Make(), path))
        {
            errors.WriteLine($"memogrid: icon: cannot write '{path}'");
            return 1;
        }
        return 0;
    }
}

namespace MemoGrid.Desktop;

/// `memogrid icon FILE`: writes the game's icon as a 256-px PNG for a desktop entry, or as
/// the .ico or .icns file another system's package carries.
public static class IconCommand
{
    public const string Name = "icon";

    public const string Usage =
        """
        Usage: memogrid icon FILE
        Write the game's 256x256 icon to FILE as a PNG (for example to
        ~/.local/share/icons/hicolor/256x256/apps/memogrid.png). A FILE ending in .ico
        or .icns gets a Windows or macOS icon file holding several sizes.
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
        string kind = Path.GetExtension(path).ToLowerInvariant();
        if (kind is not (".png" or ".ico" or ".icns"))
        {
            errors.WriteLine($"memogrid: icon: '{args[0]}' must end in .png, .ico or .icns");
            return 2;
        }
        RaylibLog.Install(errors);
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            bool written = kind == ".png"
                ? AppIcon.Export(AppIcon.Make(), path)
                : WriteContainer(path, kind == ".ico" ? IconFiles.IcoSizes : IconFiles.IcnsSizes,
                    kind == ".ico" ? IconFiles.Ico : IconFiles.Icns);
            if (written) return 0;
            errors.WriteLine($"memogrid: icon: cannot write '{path}'");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"memogrid: icon: cannot write '{path}': {e.Message}");
        }
        return 1;
    }

    /// Each size painted at its own size rather than scaled, through a PNG file of raylib's
    /// beside the target.
    private static bool WriteContainer(string path, int[] sizes, Func<IReadOnlyList<(int, byte[])>, byte[]> pack)
    {
        var images = new List<(int, byte[])>();
        string png = path + ".part.png";
        try
        {
            foreach (int size in sizes)
            {
                if (!AppIcon.Export(AppIcon.Make(size), png)) return false;
                images.Add((size, File.ReadAllBytes(png)));
            }
        }
        finally { File.Delete(png); }
        File.WriteAllBytes(path, pack(images));
        return true;
    }
}

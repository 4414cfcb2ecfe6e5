using System.Formats.Tar;
using System.IO.Compression;
using System.Xml.Linq;
using MemoGrid.Desktop;

namespace MemoGrid.Tests.Packaging;

/// What each package holds, read from the files tools/package made, and checked with each
/// system's own validators where they run here.
public sealed class PackageTests : IDisposable
{
    private readonly string mFolder = Path.Combine(Path.GetTempPath(), "memogrid-pkg-" + Guid.NewGuid().ToString("N"));

    public PackageTests() => Directory.CreateDirectory(mFolder);

    public void Dispose()
    {
        try { Directory.Delete(mFolder, true); } catch (IOException) { }
    }

    private static string V => Packages.Version;

    [SkippableFact]
    public void The_packages_sit_in_one_folder_named_with_the_version()
    {
        string folder = Packages.Folder();

        Assert.Equal($"memogrid-{V}", Path.GetFileName(Path.TrimEndingDirectorySeparator(folder)));
        Assert.Equal(
            [$"memogrid-{V}-linux-x64.tar.gz", $"memogrid-{V}-macos-arm64.zip", $"memogrid-{V}-macos-x64.zip",
             $"memogrid-{V}-windows-x64.zip", $"memogrid_{V}_amd64.deb"],
            Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [SkippableFact]
    public void The_linux_archive_holds_the_native_game_its_desktop_entry_icon_and_note_and_runs()
    {
        string archive = Packages.File($"memogrid-{V}-linux-x64.tar.gz");
        using (var gz = new GZipStream(File.OpenRead(archive), CompressionMode.Decompress))
            TarFile.ExtractToDirectory(gz, mFolder, overwriteFiles: false);
        string top = Path.Combine(mFolder, $"memogrid-{V}");

        Assert.Equal(["INSTALL.txt", "LICENSE-Roboto.txt", "libe_sqlite3.so", "libraylib.so", "memogrid", "memogrid.desktop", "memogrid.png"],
            Directory.GetFiles(top).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Contains($"MemoGrid {V}", File.ReadAllText(Path.Combine(top, "INSTALL.txt")));
        if (!OperatingSystem.IsWindows())
            Assert.True(File.GetUnixFileMode(Path.Combine(top, "memogrid")).HasFlag(UnixFileMode.UserExecute));
        var (code, output, _) = Packages.Run(Path.Combine(top, "memogrid"), ["--version"]);
        Assert.Equal(0, code);
        Assert.StartsWith($"memogrid {V} (commit ", output);
    }

    [SkippableFact]
    public void The_deb_puts_the_game_in_usr_lib_a_command_on_the_path_and_the_desktop_files_in_usr_share()
    {
        string deb = Packages.File($"memogrid_{V}_amd64.deb");
        string dpkgDeb = Packages.Require("dpkg-deb", "dpkg");

        var (_, listing, _) = Packages.Run(dpkgDeb, ["-c", deb]);
        var files = listing.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Where(l => !l.StartsWith('d'))
            .Select(l => l[(l.IndexOf("./", StringComparison.Ordinal) + 1)..])
            .Order(StringComparer.Ordinal);
        Assert.Equal(
            ["/usr/bin/memogrid -> ../lib/memogrid/memogrid", "/usr/lib/memogrid/libe_sqlite3.so", "/usr/lib/memogrid/libraylib.so",
             "/usr/lib/memogrid/memogrid", "/usr/share/applications/memogrid.desktop", "/usr/share/doc/memogrid/LICENSE-Roboto.txt",
             "/usr/share/icons/hicolor/256x256/apps/memogrid.png", "/usr/share/metainfo/org.memogrid.game.metainfo.xml"],
            files);
        Assert.All(listing.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => Assert.Contains(" root/root ", l));

        var control = Packages.Run(dpkgDeb, ["-f", deb, "Package", "Version", "Architecture"]).Out;
        Assert.Equal($"Package: memogrid\nVersion: {V}\nArchitecture: amd64\n", control);
        Assert.Contains("libc6 (>= 2.35)", Packages.Run(dpkgDeb, ["-f", deb, "Depends"]).Out);

        string root = Path.Combine(mFolder, "root");
        Assert.Equal(0, Packages.Run(dpkgDeb, ["-x", deb, root]).Code);
        var (code, output, _) = Packages.Run(Path.Combine(root, "usr", "bin", "memogrid"), ["--version"]);
        Assert.Equal(0, code);
        Assert.StartsWith($"memogrid {V} (commit ", output);
    }

    /// Both validators exit non-zero on an error; the metainfo must also name this version.
    [SkippableFact]
    public void The_desktop_entry_and_the_metainfo_pass_their_validators()
    {
        string deb = Packages.File($"memogrid_{V}_amd64.deb");
        string root = Path.Combine(mFolder, "root");
        Assert.Equal(0, Packages.Run(Packages.Require("dpkg-deb", "dpkg"), ["-x", deb, root]).Code);
        string entry = Path.Combine(root, "usr", "share", "applications", "memogrid.desktop");
        string metainfo = Path.Combine(root, "usr", "share", "metainfo", "org.memogrid.game.metainfo.xml");

        var desktop = Packages.Run(Packages.Require("desktop-file-validate", "desktop-file-utils"), [entry]);
        Assert.True(desktop.Code == 0 && desktop.Out.Length == 0, desktop.Out + desktop.Err);
        var appstream = Packages.Run(Packages.Require("appstreamcli", "appstream"), ["validate", "--no-net", metainfo]);
        Assert.True(appstream.Code == 0, appstream.Out + appstream.Err);

        var release = XDocument.Load(metainfo).Descendants("release").Single();
        Assert.Equal(V, (string?)release.Attribute("version"));
        Assert.Contains("Exec=memogrid\n", File.ReadAllText(entry));
    }

    [SkippableFact]
    public void The_windows_zip_holds_the_self_contained_folder_with_the_icon_inside_memogrid_exe()
    {
        using var zip = ZipFile.OpenRead(Packages.File($"memogrid-{V}-windows-x64.zip"));
        var names = zip.Entries.Select(e => e.FullName).ToHashSet();

        foreach (var file in new[] { "memogrid.exe", "memogrid.dll", "raylib.dll", "e_sqlite3.dll", "coreclr.dll", "memogrid.runtimeconfig.json" })
            Assert.Contains("MemoGrid/" + file, names);
        Assert.All(names, n => Assert.StartsWith("MemoGrid/", n));

        // A resource keeps an icon's PNG bytes as they are: the 256-px image is found whole in the exe.
        string ico = Path.Combine(mFolder, "memogrid.ico");
        Assert.Equal(0, IconCommand.Run([ico], new StringWriter(), new StringWriter()));
        byte[] icon = File.ReadAllBytes(ico);
        int at = BitConverter.ToInt32(icon, 6 + 16 * 3 + 12), length = BitConverter.ToInt32(icon, 6 + 16 * 3 + 8);
        using var exe = new MemoryStream();
        using (var s = zip.GetEntry("MemoGrid/memogrid.exe")!.Open()) s.CopyTo(exe);
        Assert.True(exe.ToArray().AsSpan().IndexOf(icon.AsSpan(at, length)) > 0, "memogrid.exe carries no 256-px icon");
    }

    [SkippableTheory]
    [InlineData("arm64", 0x0100000C)]
    [InlineData("x64", 0x01000007)]
    public void A_macos_zip_holds_a_bundle_with_its_info_plist_icon_and_everything_that_runs_in_contents_macos(string arch, int cpuType)
    {
        using var zip = ZipFile.OpenRead(Packages.File($"memogrid-{V}-macos-{arch}.zip"));
        var entries = zip.Entries.ToDictionary(e => e.FullName);
        const string Contents = "MemoGrid.app/Contents/";
        Assert.All(entries.Keys, n => Assert.True(n == "MemoGrid.app/" || n.StartsWith(Contents, StringComparison.Ordinal), n));
        foreach (var file in new[] { "memogrid", "memogrid.dll", "libraylib.dylib", "libe_sqlite3.dylib", "libcoreclr.dylib" })
            Assert.Contains(Contents + "MacOS/" + file, entries.Keys);

        var plist = ReadPlist(entries[Contents + "Info.plist"]);
        Assert.Equal("org.memogrid.game", plist["CFBundleIdentifier"]);
        Assert.Equal(V, plist["CFBundleVersion"]);
        Assert.Equal(V, plist["CFBundleShortVersionString"]);
        Assert.Equal("APPL", plist["CFBundlePackageType"]);

        var executable = entries[Contents + "MacOS/" + plist["CFBundleExecutable"]];
        Assert.True((executable.ExternalAttributes >> 16 & 0b001_001_001) != 0, "the executable lost its execute bits");
        byte[] icns = Read(entries[Contents + "Resources/" + plist["CFBundleIconFile"]]);
        Assert.Equal("icns"u8.ToArray(), icns[..4]);

        // Every Mach-O file is for this processor, and none needs a newer macOS than the bundle says.
        var minimum = System.Version.Parse(plist["LSMinimumSystemVersion"]);
        int machO = 0;
        foreach (var entry in entries.Values.Where(e => e.FullName.StartsWith(Contents + "MacOS/", StringComparison.Ordinal)))
        {
            byte[] bytes = Read(entry);
            if (MachO.Read(bytes) is not { } header) continue;
            machO++;
            Assert.Equal(cpuType, header.CpuType);
            Assert.True(header.MinimumSystem <= minimum, $"{entry.Name} needs macOS {header.MinimumSystem}, the bundle says {minimum}");
        }
        Assert.True(machO >= 4, $"only {machO} Mach-O files in the bundle");
    }

    private static byte[] Read(ZipArchiveEntry entry)
    {
        using var s = entry.Open();
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }

    /// The top dictionary's string values (and true/false as "true"/"false").
    private static Dictionary<string, string> ReadPlist(ZipArchiveEntry entry)
    {
        using var s = entry.Open();
        var dict = XDocument.Load(s, LoadOptions.None).Root!.Element("dict")!.Elements().ToList();
        var values = new Dictionary<string, string>();
        for (int i = 0; i + 1 < dict.Count; i += 2)
        {
            Assert.Equal("key", dict[i].Name.LocalName);
            values[dict[i].Value] = dict[i + 1].Name.LocalName is "true" or "false" ? dict[i + 1].Name.LocalName : dict[i + 1].Value;
        }
        return values;
    }
}

using MemoGrid.Desktop.Systems;

namespace MemoGrid.Tests.Desktop;

/// Each system's own places for records and settings, found from its own variables, and the
/// line that names them when they are missing.
public sealed class DesktopSystemTests : IDisposable
{
    private readonly string mHome = Path.Combine(Path.GetTempPath(), "memogrid-sys-" + Guid.NewGuid().ToString("N"));

    public DesktopSystemTests() => Directory.CreateDirectory(mHome);

    public void Dispose() => Directory.Delete(mHome, recursive: true);

    private IDesktopSystem Make(string system, params (string Name, string Value)[] vars)
    {
        var env = vars.ToDictionary(v => v.Name, v => v.Value.Replace("HOME", mHome));
        Func<string, string?> get = name => env.GetValueOrDefault(name);
        return system switch
        {
            "linux" => new LinuxSystem(get),
            "windows" => new WindowsSystem(get),
            "macos" => new MacSystem(get),
            _ => throw new ArgumentException(system),
        };
    }

    public static TheoryData<string, (string, string)[], string?, string?> Places => new()
    {
        { "linux", [("HOME", "HOME")], "HOME/.local/share/memogrid", "HOME/.config/memogrid/settings.json" },
        { "linux", [("XDG_DATA_HOME", "/d"), ("XDG_CONFIG_HOME", "/c")], "/d/memogrid", "/c/memogrid/settings.json" },
        { "linux", [], null, null },
        {
            "windows", [("LOCALAPPDATA", @"C:\Users\p\AppData\Local"), ("APPDATA", @"C:\Users\p\AppData\Roaming\")],
            @"C:\Users\p\AppData\Local\MemoGrid", @"C:\Users\p\AppData\Roaming\MemoGrid\settings.json"
        },
        { "windows", [("LOCALAPPDATA", @"\\server\share\p"), ("HOME", "HOME")], @"\\server\share\p\MemoGrid", null },
        // A Unix HOME is no Windows folder; a relative or drive-relative value is none either.
        { "windows", [("HOME", "HOME"), ("LOCALAPPDATA", "AppData"), ("APPDATA", @"C:AppData")], null, null },
        {
            "macos", [("HOME", "HOME")],
            "HOME/Library/Application Support/MemoGrid", "HOME/Library/Application Support/MemoGrid/settings.json"
        },
        { "macos", [("HOME", "relative"), ("XDG_DATA_HOME", "/d")], null, null },
        { "macos", [("HOME", "HOME/missing")], null, null },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void Records_and_settings_are_kept_where_the_system_keeps_them(string system, (string, string)[] vars,
        string? records, string? settings)
    {
        var sys = Make(system, vars);

        Assert.Equal(records?.Replace("HOME", mHome), sys.DataFolder());
        Assert.Equal(settings?.Replace("HOME", mHome), sys.SettingsFile());
    }

    [Theory]
    [InlineData("linux", "HOME (or XDG_DATA_HOME)")]
    [InlineData("windows", "LOCALAPPDATA")]
    [InlineData("macos", "HOME")]
    public void Without_its_variables_a_system_names_them(string system, string variables)
    {
        Assert.Equal($"no folder for the records: set {variables} to an absolute folder, or give --data-dir DIR",
            Make(system).NoFolderMessage);
    }

    [Theory]
    [InlineData("linux", "DISPLAY", true)]
    [InlineData("linux", "WAYLAND_DISPLAY", true)]
    [InlineData("linux", null, false)]
    [InlineData("windows", null, true)]
    [InlineData("macos", null, true)]
    public void A_desktop_is_there_where_the_system_always_has_one_or_its_variable_is_set(string system, string? variable, bool there)
    {
        var sys = variable is null ? Make(system) : Make(system, (variable, ":5"));

        Assert.Equal(there, sys.NoDesktop() is null);
    }
}

using System.Text;

namespace MemoGrid.Reliability;

/// Settings whose strings are not text: a raw byte that is not UTF-8, or an escaped lone
/// surrogate, in a value or in a key's name, given with --settings or found in the default
/// place. The start stops with one line naming the file and the key, exit 1.
public static class SettingsTextTrial
{
    public static readonly string[] Kinds =
    [
        "raw byte in a value", "raw byte in a key", "lone surrogate in a value", "lone surrogate in a key",
        "raw byte in a list", "bad text in the default place",
    ];

    private static readonly TimeSpan sQuick = TimeSpan.FromSeconds(20);

    public static List<string> Run(string kind, string folder)
    {
        Directory.CreateDirectory(folder);
        string home = Path.Combine(folder, "home");
        bool usual = kind == "bad text in the default place";
        string file = usual ? Path.Combine(home, ".config", "memogrid", "settings.json") : Path.Combine(folder, "settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        (byte[] bytes, string key) = kind switch
        {
            "raw byte in a value" or "bad text in the default place" => (Json("{ \"Ads\": { \"BannerUnitId\": \"a", [0xFF], "b\" } }"), "Ads.BannerUnitId"),
            "raw byte in a key" => (Json("{ \"Ads\": { \"Bann", [0xFF, 0xFE], "er\": \"x\" } }"), "Ads."),
            "lone surrogate in a value" => (Json("{ \"Links\": { \"PrivacyPolicy\": \"\\ud800\" } }"), "Links.PrivacyPolicy"),
            "lone surrogate in a key" => (Json("{ \"ServerMessage\": { \"\\udfff\": \"\" } }"), "ServerMessage."),
            "raw byte in a list" => (Json("{ \"Keys\": { \"Stats\": [\"S\", \"", [0xC3], "\"] } }"), "Keys.Stats[1]"),
            _ => throw new ArgumentException($"unknown kind '{kind}'", nameof(kind)),
        };
        File.WriteAllBytes(file, bytes);
        string data = Path.Combine(folder, "data");
        string[] args = usual ? ["--headless", "--frames", "2", "--no-ads", "--data-dir", data]
            : ["--headless", "--frames", "2", "--no-ads", "--settings", file, "--data-dir", data];
        var run = MemoGridProcess.Run(home, null, args, sQuick);

        var problems = new List<string>();
        string[] lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (run.TimedOut) problems.Add($"did not finish in {sQuick.TotalSeconds} s");
        else if (run.ExitCode != 1) problems.Add($"exit {run.ExitCode}, not 1");
        if (lines.Length != 1) problems.Add($"{lines.Length} lines on stderr, not 1: {run.Stderr.Split('\n')[0]}");
        else if (!lines[0].StartsWith($"memogrid: {file}: key '{key}", StringComparison.Ordinal))
            problems.Add($"the line does not name the file and the key '{key}': {lines[0]}");
        if (Directory.Exists(data)) problems.Add("the records were opened anyway");
        return problems;
    }

    private static byte[] Json(string before, byte[] raw, string after) =>
        [.. Encoding.ASCII.GetBytes(before), .. raw, .. Encoding.ASCII.GetBytes(after)];

    private static byte[] Json(string text) => Encoding.ASCII.GetBytes(text);
}

using System.Diagnostics;
using System.Text;

namespace MemoGrid.Reliability;

/// A start with a settings file that cannot be used: it stops with one line naming the file,
/// exit 1, quickly, and without touching the records.
public static class SettingsTrial
{
    public static readonly string[] Kinds =
    [
        "not JSON", "broken across lines", "wrong type", "unknown key", "out of range", "deep nesting", "huge number", "binary garbage",
        "device", "fifo", "folder", "200 MB", "top level array",
    ];

    private static readonly TimeSpan sQuick = TimeSpan.FromSeconds(10);

    public static List<string> Run(string kind, string folder, Random random)
    {
        Directory.CreateDirectory(folder);
        string file = kind == "device" ? "/dev/zero" : Path.Combine(folder, "settings.json");
        switch (kind)
        {
            case "not JSON": File.WriteAllText(file, "{ \"Ads\": { \"Enabled\": tru"); break;
            // The parser's message quotes the broken literal, line breaks and all.
            case "broken across lines": File.WriteAllText(file, "{ \"Ads\": { \"Enabled\": tr\nue\n\n } }"); break;
            case "wrong type": File.WriteAllText(file, "{ \"Ads\": { \"LoadDelayMs\": \"soon\" } }"); break;
            case "unknown key": File.WriteAllText(file, "{ \"Adz\": {} }"); break;
            case "out of range": File.WriteAllText(file, "{ \"Ads\": { \"FailureRate\": 7 } }"); break;
            case "deep nesting": File.WriteAllText(file, new string('[', 100_000) + new string(']', 100_000)); break;
            case "huge number": File.WriteAllText(file, "{ \"Ads\": { \"LoadDelayMs\": 1" + new string('0', 5000) + " } }"); break;
            case "binary garbage":
                var bytes = new byte[random.Next(1, 4096)];
                random.NextBytes(bytes);
                File.WriteAllBytes(file, bytes);
                break;
            case "fifo": Process.Start("mkfifo", [file])!.WaitForExit(); break;
            case "folder": Directory.CreateDirectory(file); break;
            case "200 MB":
                using (var big = File.Create(file)) big.SetLength(200L * 1024 * 1024);
                break;
            case "top level array": File.WriteAllText(file, "[1, 2, 3]", Encoding.UTF8); break;
        }
        string data = Path.Combine(folder, "data");
        var run = MemoGridProcess.Run(Path.Combine(folder, "home"), null,
            ["--headless", "--frames", "2", "--no-ads", "--settings", file, "--data-dir", data], sQuick);

        var problems = new List<string>();
        string[] lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (run.TimedOut) problems.Add($"did not finish in {sQuick.TotalSeconds} s");
        else if (run.ExitCode != 1) problems.Add($"exit {run.ExitCode}, not 1");
        if (lines.Length != 1) problems.Add($"{lines.Length} lines on stderr, not 1");
        else if (!lines[0].StartsWith($"memogrid: {file}: ", StringComparison.Ordinal)) problems.Add($"the line does not name the file: {lines[0]}");
        if (Directory.Exists(data)) problems.Add("the records were opened anyway");
        return problems;
    }
}

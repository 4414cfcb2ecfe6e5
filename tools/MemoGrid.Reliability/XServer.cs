using System.Diagnostics;

namespace MemoGrid.Reliability;

/// A private Xvfb on a display number it picks itself, stopped on dispose. It runs with the
/// server's defaults, so it resets whenever its last client leaves, as a plain `Xvfb :N` does.
public sealed class XServer : IDisposable
{
    private readonly Process mProcess;

    public string Display { get; }

    private XServer(string server, string[] options)
    {
        var psi = new ProcessStartInfo(server) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // -displayfd: the server takes a free display and writes its number once it is ready,
        // so servers started side by side never race for one number.
        foreach (var a in new[] { "-displayfd", "1", "-nolisten", "tcp" }.Concat(options.Length > 0 ? options : ["-screen", "0", "1280x1024x24"]))
            psi.ArgumentList.Add(a);
        mProcess = Process.Start(psi)!;
        mProcess.ErrorDataReceived += (_, _) => { };
        mProcess.BeginErrorReadLine();
        var line = mProcess.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out int number))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not report a display within 20 s");
        }
        Display = $":{number}";
    }

    /// The Xvfb program on PATH, or null when it is not installed.
    public static string? Find() => FindProgram("Xvfb");

    /// A program on PATH, or null.
    public static string? FindProgram(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            string path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// With <paramref name="options"/> in place of the usual 1280x1024 24-bit screen.
    public static XServer Start(string server, params string[] options) => new(server, options);

    public void Dispose()
    {
        try
        {
            if (!mProcess.HasExited)
            {
                mProcess.Kill();
                mProcess.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        mProcess.Dispose();
    }
}

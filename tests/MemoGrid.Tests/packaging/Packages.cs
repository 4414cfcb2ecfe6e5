using System.Diagnostics;
using System.Reflection;
using MemoGrid.Reliability;

namespace MemoGrid.Tests.Packaging;

/// The folder `tools/package` filled, named by MEMOGRID_PACKAGES. Without it, or without a
/// program a check needs, a package test is skipped, unless MEMOGRID_REQUIRE_PACKAGES=1 (set
/// by .ci/run, which builds the packages first) turns that into a failure.
public static class Packages
{
    public const string FolderVariable = "MEMOGRID_PACKAGES";
    public const string RequireVariable = "MEMOGRID_REQUIRE_PACKAGES";

    /// The version the tests were built with, which the packages must carry.
    public static string Version
    {
        get
        {
            string text = typeof(MemoGrid.Desktop.Program).Assembly
                .GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
            int plus = text.IndexOf('+');
            return plus < 0 ? text : text[..plus];
        }
    }

    public static string Folder()
    {
        string? folder = Environment.GetEnvironmentVariable(FolderVariable);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
            Unavailable($"{FolderVariable} names no folder of packages (run tools/package and point it at the folder it prints)");
        return folder!;
    }

    /// A package of the folder by its file name.
    public static string File(string name)
    {
        string path = Path.Combine(Folder(), name);
        Assert.True(System.IO.File.Exists(path), $"tools/package made no {name} in {Folder()}");
        return path;
    }

    /// The full path of a program a check needs.
    public static string Require(string program, string package)
    {
        string? path = XServer.FindProgram(program);
        if (path is null) Unavailable($"{program} is not installed (install the {package} package)");
        return path!;
    }

    private static void Unavailable(string why)
    {
        if (Environment.GetEnvironmentVariable(RequireVariable) == "1")
            Assert.Fail($"{why}, and {RequireVariable}=1 asks for the package tests");
        Skip.If(true, $"package tests skipped: {why}");
    }

    /// Runs a program to its end; its standard output, standard error and exit code.
    public static (int Code, string Out, string Err) Run(string program, IEnumerable<string> args,
        IReadOnlyDictionary<string, string?>? environment = null, TimeSpan? timeout = null)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (name, value) in environment)
            {
                if (value is null) psi.Environment.Remove(name);
                else psi.Environment[name] = value;
            }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout ?? TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{program} {string.Join(' ', args)} did not end in time");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}

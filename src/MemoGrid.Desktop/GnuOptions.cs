namespace MemoGrid.Desktop;

/// GNU-style long options, read in order: "--name value" or "--name=value", "-h" for
/// "--help", and "--" ending them (nothing may follow it). The game's command line and
/// `memogrid stats` read theirs through here, so both follow the same rules.
internal static class GnuOptions
{
    /// Hands each option to <paramref name="take"/>: its name and value, null for a flag.
    /// take answers null, or one line saying what is wrong; the first fault ends the reading.
    public static bool TryRead(IReadOnlyList<string> args, IReadOnlyCollection<string> flags, IReadOnlyCollection<string> valued,
        Func<string, string?, string?> take, out string error)
    {
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg == "--")
            {
                if (i + 1 < args.Count) return Fail(out error, $"unexpected argument '{args[i + 1]}'");
                break;
            }
            if (arg == "-h") arg = "--help";
            string name = arg;
            string? value = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
            }

            if (flags.Contains(name))
            {
                if (value is not null) return Fail(out error, $"option '{name}' takes no value");
            }
            else if (valued.Contains(name))
            {
                if (value is null)
                {
                    if (i + 1 >= args.Count) return Fail(out error, $"option '{name}' needs a value");
                    value = args[++i];
                }
            }
            else
            {
                return Fail(out error, arg.StartsWith('-') ? $"unknown option '{name}'" : $"unexpected argument '{arg}'");
            }
            if (take(name, value) is { } fault) return Fail(out error, fault);
        }
        return true;
    }

    private static bool Fail(out string error, string message)
    {
        error = message;
        return false;
    }
}

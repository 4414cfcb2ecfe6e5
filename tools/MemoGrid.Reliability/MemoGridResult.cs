namespace MemoGrid.Reliability;

/// How a memogrid child process ended. A run killed for taking too long has TimedOut set
/// and an exit code of -1.
public sealed record MemoGridResult(int ExitCode, string Stdout, string Stderr, TimeSpan Elapsed, bool TimedOut)
{
    /// Killed by a signal: the runtime reports 128 + the signal's number (139 for SIGSEGV).
    public bool Crashed => !TimedOut && ExitCode > 128;
}

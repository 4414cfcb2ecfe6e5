using System.Text;
using MemoGrid.Platform;

namespace MemoGrid.Desktop;

/// A standard stream's writer, made on its first use, that never throws. Console.Error works
/// out the terminal's encoding from the locale when it is first touched, which loads the ICU
/// library; a run that warns about nothing never pays for that. A stream that cannot be
/// written (a full disk, a closed descriptor) drops what was written to it and remembers why:
/// a warning lost is better than a game aborted, and a command whose output is lost says so.
internal sealed class DeferredWriter(Func<TextWriter> open, bool oneLinePerWrite) : TextWriter
{
    private TextWriter? mWriter;

    /// Standard error: each text written is one line, whatever it quotes.
    public static DeferredWriter StandardError() => new(static () => Console.Error, oneLinePerWrite: true);

    public static DeferredWriter StandardOutput() => new(static () => Console.Out, oneLinePerWrite: false);

    /// Why the first write that failed did; null while everything went out.
    public string? Failure { get; private set; }

    private TextWriter Writer => mWriter ??= open();

    public override Encoding Encoding => Writer.Encoding;

    public override void Write(char value)
    {
        try { Writer.Write(value); }
        catch (Exception e) when (Dropped(e)) { }
    }

    public override void Write(char[] buffer, int index, int count)
    {
        try { Writer.Write(buffer, index, count); }
        catch (Exception e) when (Dropped(e)) { }
    }

    public override void Write(ReadOnlySpan<char> buffer)
    {
        try { Writer.Write(buffer); }
        catch (Exception e) when (Dropped(e)) { }
    }

    public override void Write(string? value)
    {
        try { Writer.Write(Shown(value)); }
        catch (Exception e) when (Dropped(e)) { }
    }

    public override void WriteLine()
    {
        try { Writer.WriteLine(); }
        catch (Exception e) when (Dropped(e)) { }
    }

    public override void WriteLine(string? value)
    {
        try { Writer.WriteLine(Shown(value)); }
        catch (Exception e) when (Dropped(e)) { }
    }

    public override void Flush()
    {
        try { mWriter?.Flush(); }
        catch (Exception e) when (Dropped(e)) { }
    }

    // A line break in a quoted value would start a line without the program's name.
    private string? Shown(string? value) => oneLinePerWrite ? SafeText.OneLine(value, int.MaxValue) : value;

    private bool Dropped(Exception e)
    {
        if (e is not (IOException or UnauthorizedAccessException or ObjectDisposedException)) return false;
        // A closed descriptor comes as access denied around the system's own reason.
        Failure ??= (e.InnerException ?? e).Message;
        return true;
    }
}

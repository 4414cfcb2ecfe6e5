using System.Text;

namespace MemoGrid.Desktop;

/// A writer made on its first use. Console.Error works out the terminal's encoding from the
/// locale when it is first touched, which loads the ICU library; a run that warns about
/// nothing never pays for that.
internal sealed class DeferredWriter(Func<TextWriter> open) : TextWriter
{
    private TextWriter? mWriter;

    public static DeferredWriter StandardError() => new(static () => Console.Error);

    private TextWriter Writer => mWriter ??= open();

    public override Encoding Encoding => Writer.Encoding;
    public override void Write(char value) => Writer.Write(value);
    public override void Write(char[] buffer, int index, int count) => Writer.Write(buffer, index, count);
    public override void Write(ReadOnlySpan<char> buffer) => Writer.Write(buffer);
    public override void Write(string? value) => Writer.Write(value);
    public override void WriteLine() => Writer.WriteLine();
    public override void WriteLine(string? value) => Writer.WriteLine(value);
    public override void Flush() => mWriter?.Flush();
}

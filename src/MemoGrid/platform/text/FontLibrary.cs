namespace MemoGrid.Platform;

/// The game's two faces.
public sealed class FontLibrary
{
    public const string RegularResource = "MemoGrid.fonts.Roboto-Regular.ttf";
    public const string BoldResource = "MemoGrid.fonts.Roboto-Bold.ttf";

    private static readonly Lazy<FontLibrary> sDefault = new(LoadEmbedded);

    public FontLibrary(FontFace regular, FontFace bold)
    {
        Regular = regular;
        Bold = bold;
    }

    /// The faces built into the game, loaded on first use.
    public static FontLibrary Default => sDefault.Value;

    public FontFace Regular { get; }
    public FontFace Bold { get; }

    public FontFace Get(FontStyle style) => style == FontStyle.Bold ? Bold : Regular;

    private static FontLibrary LoadEmbedded() =>
        new(FontFace.Load(ReadResource(RegularResource)), FontFace.Load(ReadResource(BoldResource)));

    // A resource is mapped with the program, so the faces are read in place: a copy would hold
    // both files in the managed heap and touch every page of them, though a run reads a few tables.
    private static unsafe ReadOnlyMemory<byte> ReadResource(string name)
    {
        using Stream stream = typeof(FontLibrary).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"The font resource '{name}' is not embedded in the assembly.");
        if (stream is UnmanagedMemoryStream mapped)
            return new MappedBytes(mapped.PositionPointer, checked((int)mapped.Length)).Memory;
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }
}

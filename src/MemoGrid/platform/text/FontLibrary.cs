namespace MemoGrid.Platform;

/// The game's two faces.
public sealed class FontLibrary
{
    private static readonly Lazy<FontLibrary> sDefault = new(LoadBuiltIn);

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

    private static FontLibrary LoadBuiltIn() =>
        new(FontFace.Load(InPlace(EmbeddedFaces.Regular)), FontFace.Load(InPlace(EmbeddedFaces.Bold)));

    // The faces are constant data of the program, so they are read in place: a copy would hold
    // both files in the managed heap and touch every page of them, though a run reads a few tables.
    private static unsafe ReadOnlyMemory<byte> InPlace(ReadOnlySpan<byte> data)
    {
        fixed (byte* start = data)
            return new MappedBytes(start, data.Length).Memory;
    }
}

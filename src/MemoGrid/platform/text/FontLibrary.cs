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

    private static byte[] ReadResource(string name)
    {
        using Stream stream = typeof(FontLibrary).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"The font resource '{name}' is not embedded in the assembly.");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }
}

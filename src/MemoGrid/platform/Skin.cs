namespace MemoGrid.Platform;

/// A set of styles a screen draws with: label, button, window and custom styles.
public sealed class Skin
{
    public string Name = "";
    public Style Label = new("label");
    public Style Button = new("button");
    public Style Window = new("window");
    public List<Style> CustomStyles = new();
}

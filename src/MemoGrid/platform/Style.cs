namespace MemoGrid.Platform;

/// A shared, mutable description of how labels and buttons look. A change stays
/// until something sets it again: screens rely on that.
public sealed class Style
{
    public string Name = "";
    public int FontSize = 20;
    public TextAnchor Alignment = TextAnchor.UpperLeft;
    public FontStyle FontStyle = FontStyle.Normal;
    public bool RichText = true;
    public bool WordWrap;
    public StyleState Normal = new();
    public StyleState Hover = new();
    public StyleState Active = new();

    public Style() { }

    public Style(string name) => Name = name;

    /// A copy whose states are copies too, so changing it leaves the original alone.
    public Style Clone()
    {
        var s = (Style)MemberwiseClone();
        s.Normal = Copy(Normal);
        s.Hover = Copy(Hover);
        s.Active = Copy(Active);
        return s;
    }

    private static StyleState Copy(StyleState st) =>
        new() { TextColor = st.TextColor, Background = st.Background, BackgroundBorder = st.BackgroundBorder };
}

namespace MemoGrid.Platform;

/// The nine anchors a text can take inside its rectangle.
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum FontStyle { Normal, Bold }

/// The look of a control in one of its states: text colour and an optional background.
public sealed class StyleState
{
    public Color TextColor = Color.Black;
    public Texture2D? Background;
    /// Nine-slice border of the background in texture pixels; 0 stretches it whole.
    public int BackgroundBorder;
}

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

/// A set of styles a screen draws with: label, button, window and custom styles.
public sealed class Skin
{
    public string Name = "";
    public Style Label = new("label");
    public Style Button = new("button");
    public Style Window = new("window");
    public List<Style> CustomStyles = new();
}

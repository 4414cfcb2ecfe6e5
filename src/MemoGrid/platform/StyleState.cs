namespace MemoGrid.Platform;

/// The look of a control in one of its states: text colour and an optional background.
public sealed class StyleState
{
    public Color TextColor = Color.Black;
    public Texture2D? Background;
    /// Nine-slice border of the background in texture pixels; 0 stretches it whole.
    public int BackgroundBorder;
}

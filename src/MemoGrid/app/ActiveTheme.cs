using MemoGrid.Config;
using MemoGrid.Platform;

namespace MemoGrid.App;

/// The theme a host draws in and its colours. The looks and skins are painted from
/// <see cref="Colors"/> and paint themselves again when the theme changes, in place, so every
/// screen that holds them shows the new theme at its next frame without being composed again.
public sealed class ActiveTheme
{
    private readonly Host mHost;
    private readonly List<Action<ThemeColors>> mRepaints = [];

    public Theme Theme => Colors.Theme;
    public ThemeColors Colors { get; private set; }

    public static ActiveTheme Of(Host host) => host.Singleton(static h => new ActiveTheme(h));

    private ActiveTheme(Host host)
    {
        mHost = host;
        Colors = ThemeColors.For(PlayerOptions.Of(host).Theme);
        ApplyToHost();
    }

    /// Runs <paramref name="repaint"/> with the new colours whenever the theme changes.
    public void OnChange(Action<ThemeColors> repaint) => mRepaints.Add(repaint);

    /// Takes up the player's choice if it changed (on the options screen, or in another
    /// running copy). Called every frame; costs a store read when nothing changed.
    public void Follow()
    {
        var theme = PlayerOptions.Of(mHost).Theme;
        if (theme == Theme) return;
        Colors = ThemeColors.For(theme);
        ApplyToHost();
        foreach (var repaint in mRepaints) repaint(Colors);
    }

    private void ApplyToHost()
    {
        mHost.Gui.Layouter.RecolorTags(ThemeColors.TagColors, Colors.Tags);
        mHost.World.MainCamera.Background = Colors.Background;
    }
}

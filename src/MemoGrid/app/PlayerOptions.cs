using MemoGrid.Config;
using MemoGrid.Platform;

namespace MemoGrid.App;

/// What the player chose on the options screen, over the settings file's defaults. Every
/// read goes to the store, so a choice made by another running copy counts once the store
/// has taken it in, and nothing is cached that could disagree with the file.
public sealed class PlayerOptions
{
    private readonly Host mHost;

    public static PlayerOptions Of(Host host) => host.Singleton(static h => new PlayerOptions(h));

    private PlayerOptions(Host host)
    {
        mHost = host;
        WarnAboutBadValues();
    }

    private PrefStore Store => mHost.Store;
    private Settings.OptionSettings Defaults => Settings.Of(mHost).Options;

    /// Sound effects' volume in percent, 0 (silent) to 100, in steps of 10.
    public int Volume
    {
        get => Read(StoredKeys.Volume, PlayerOptionRules.IsVolume, Defaults.Volume);
        set => StoredKeys.Volume.Set(Store, PlayerOptionRules.ClampVolume(value));
    }

    /// The level clips play at: 0 to 1.
    public float VolumeScale => Volume / 100f;

    public Motion Motion
    {
        get => (Motion)Read(StoredKeys.Motion, static v => v is 0 or 1, (int)Defaults.Motion);
        set => StoredKeys.Motion.Set(Store, (int)value);
    }

    public bool ReducedMotion => Motion == Motion.Reduced;

    public KeySettings.HintBlock Hints
    {
        get => (KeySettings.HintBlock)Read(StoredKeys.Hints, static v => v is >= 0 and <= 3, (int)Settings.Of(mHost).Keys.Hints);
        set => StoredKeys.Hints.Set(Store, (int)value);
    }

    public GridShow Grid
    {
        get => (GridShow)Read(StoredKeys.Grid, static v => v is >= 0 and <= 2, (int)Defaults.Grid);
        set => StoredKeys.Grid.Set(Store, (int)value);
    }

    /// How the next games are played: the game's rule unless the player chose a practice way.
    /// A fixed show time remembers its time and held count while another way is chosen.
    public PlayWay Way
    {
        get => (PlayStyle)Read(StoredKeys.PlayStyle, IsChosenStyle, (int)PlayStyle.Rule) switch
        {
            PlayStyle.Study => PlayWay.Study,
            PlayStyle.FixedShow => PlayWay.Fixed(ShowMilliseconds, HeldCount),
            _ => PlayWay.Rule,
        };
        set
        {
            // The timed test is started on its own; it never becomes the way the next games take.
            if (!value.IsValid || value.Style == PlayStyle.TimedTest)
                throw new ArgumentException($"not a way a player chooses: {value}", nameof(value));
            StoredKeys.PlayStyle.Set(Store, (int)value.Style);
            if (value.Style != PlayStyle.FixedShow) return;
            StoredKeys.ShowMilliseconds.Set(Store, value.ShowMilliseconds);
            StoredKeys.HeldCount.Set(Store, value.HeldCount);
        }
    }

    /// The fixed show time last chosen, in milliseconds: one of <see cref="PlayWay.ShowTimes"/>.
    public int ShowMilliseconds => Read(StoredKeys.ShowMilliseconds, IsShowTime, PlayWay.ShowTimes[0]);

    /// The tile count a fixed show time last held, or 0 when it adapts.
    public int HeldCount => Read(StoredKeys.HeldCount, IsHeldCount, 0);

    private static bool IsChosenStyle(int v) => v is (int)PlayStyle.Rule or (int)PlayStyle.Study or (int)PlayStyle.FixedShow;

    private static bool IsShowTime(int v) => Array.IndexOf(PlayWay.ShowTimes, v) >= 0;

    private static bool IsHeldCount(int v) => v == 0 || v is >= GameConsts.MinNumbers and <= GameConsts.MaxNumbers;

    public Theme Theme
    {
        get => (Theme)Read(StoredKeys.Theme, static v => v is >= 0 and <= 2, (int)Defaults.Theme);
        set => StoredKeys.Theme.Set(Store, (int)value);
    }

    /// The frame time a shown value or a growing text follows its target with: under reduced
    /// motion an infinite one, so it lands on the target at once.
    /// A paused game (no time passing) stays still either way.
    public float MotionDelta(float dt) => ReducedMotion && dt > 0 ? float.PositiveInfinity : dt;

    private int Read(IntKey key, Func<int, bool> valid, int fallback) =>
        key.TryGet(Store, out int v) && valid(v) ? v : fallback;

    // A value the game never writes reads as the default; say so once a run, not every frame.
    private void WarnAboutBadValues()
    {
        Check(StoredKeys.Volume, PlayerOptionRules.IsVolume);
        Check(StoredKeys.Motion, static v => v is 0 or 1);
        Check(StoredKeys.Hints, static v => v is >= 0 and <= 3);
        Check(StoredKeys.Grid, static v => v is >= 0 and <= 2);
        Check(StoredKeys.Theme, static v => v is >= 0 and <= 2);
        Check(StoredKeys.FullScreen, static v => v is 0 or 1);
        Check(StoredKeys.PlayStyle, IsChosenStyle);
        Check(StoredKeys.ShowMilliseconds, IsShowTime);
        Check(StoredKeys.HeldCount, IsHeldCount);
    }

    private void Check(IntKey key, Func<int, bool> valid)
    {
        string? why = key.HoldsFloat(Store) ? "holds a float, not a whole number"
            : key.TryGet(Store, out int v) && !valid(v) ? "holds a value out of its range"
            : null;
        if (why is not null)
            mHost.Warnings.WriteLine($"memogrid: warning: the records' option '{key.Name}' {why}; the default is used");
    }
}

namespace MemoGrid.Config;

/// The ranges of the options a player sets, shared by the settings file and the store.
public static class PlayerOptionRules
{
    public const int VolumeStep = 10;

    public static bool IsVolume(int v) => v is >= 0 and <= 100 && v % VolumeStep == 0;

    /// The nearest volume the options screen can show.
    public static int ClampVolume(int v) => Math.Clamp((v + VolumeStep / 2) / VolumeStep * VolumeStep, 0, 100);
}

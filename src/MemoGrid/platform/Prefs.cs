namespace MemoGrid.Platform;

/// The running host's preference store. Writes land together at the end of the frame.
public static class Prefs
{
    public static int GetInt(string key, int defaultValue = 0) => Host.Current.Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Host.Current.Store.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => Host.Current.Store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => Host.Current.Store.SetFloat(key, value);

    /// A read-modify-write against the file's latest state, committed at once; see <see cref="PrefStore.Update"/>.
    public static void Update(Action<PrefStore> change) => Host.Current.Store.Update(change);
}

using MemoGrid.Platform;

namespace MemoGrid.Config;

/// A stored integer. A missing key reads as 0.
public sealed class IntKey : StoredKey
{
    internal IntKey(string name, string owner) : base(name, StoredType.Int, owner) { }

    public int Get(PrefStore store) => store.GetInt(Name, 0);

    public void Set(PrefStore store, int value) => store.SetInt(Name, value);

    /// The stored integer, or false when the key is missing (or holds a float).
    public bool TryGet(PrefStore store, out int value)
    {
        value = store.GetInt(Name, int.MinValue);
        // A stored int.MinValue reads the same as a missing key with that default.
        return value != int.MinValue || store.GetInt(Name, 0) == int.MinValue;
    }

    /// Whether the key holds a float instead: a file edited by hand, or by something else.
    public bool HoldsFloat(PrefStore store) => !float.IsNaN(store.GetFloat(Name, float.NaN));
}

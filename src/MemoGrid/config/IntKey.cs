using MemoGrid.Platform;

namespace MemoGrid.Config;

/// A stored integer. A missing key reads as 0.
public sealed class IntKey : StoredKey
{
    internal IntKey(string name, string owner) : base(name, StoredType.Int, owner) { }

    public int Get(PrefStore store) => store.GetInt(Name, 0);

    public void Set(PrefStore store, int value) => store.SetInt(Name, value);
}

using MemoGrid.Platform;

namespace MemoGrid.Config;

/// A stored float. A missing key reads as 0.
public sealed class FloatKey : StoredKey
{
    internal FloatKey(string name, string owner) : base(name, StoredType.Float, owner) { }

    public float Get(PrefStore store) => store.GetFloat(Name, 0f);

    public void Set(PrefStore store, float value) => store.SetFloat(Name, value);
}

namespace MemoGrid.Config;

/// The two kinds of value the preference store keeps; each key has one of them for good.
public enum StoredType
{
    Int,
    Float,
}

namespace MemoGrid.Config;

/// One key of the preference store: its text, its type and the part of the game that owns
/// (writes) it. Every key is an entry of <see cref="StoredKeys"/>.
public abstract class StoredKey
{
    private protected StoredKey(string name, StoredType type, string owner)
    {
        Name = name;
        Type = type;
        Owner = owner;
    }

    public string Name { get; }
    public StoredType Type { get; }
    public string Owner { get; }

    public override string ToString() => Name;
}

namespace MemoGrid.Platform;

/// One step of a <see cref="StoreSchema"/>: statements run in order, in the transaction that
/// also moves the file's version, so a file is left at the old version or the new one.
public sealed class StoreMigration(params string[] statements)
{
    public IReadOnlyList<string> Statements { get; } = statements;
}

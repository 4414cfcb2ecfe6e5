namespace MemoGrid.Platform;

/// A table of a <see cref="StoreSchema"/> as the store checks it at open: from version
/// <paramref name="Since"/> on it must exist, be a table and have the columns; a required
/// column it does not know would refuse every insert, so that too is damage.
/// <param name="Probe">An INSERT of one harmless row, run and undone at open, so a table that
/// refuses the game's rows (a constraint or trigger of its own) is found then; null for a
/// table only the store's own statements fill.</param>
public sealed record StoreTableShape(string Name, int Since, IReadOnlyList<string> Columns, string? Probe = null)
{
    /// Columns later steps add, each checked from its own version on.
    public IReadOnlyList<StoreColumn> Later { get; init; } = [];
}

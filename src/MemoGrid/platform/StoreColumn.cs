namespace MemoGrid.Platform;

/// A column a later step adds to a table of a <see cref="StoreSchema"/>: a file from version
/// <paramref name="Since"/> on must have it, an older one may not.
public sealed record StoreColumn(string Name, int Since);

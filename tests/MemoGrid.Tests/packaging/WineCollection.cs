namespace MemoGrid.Tests.Packaging;

/// The tests of the Windows package under Wine share one unpacked package and one prefix,
/// and take turns, in a line of their own beside the other window tests.
[CollectionDefinition(Name)]
public sealed class WineCollection : ICollectionFixture<WinePackage>
{
    public const string Name = "Windows package under Wine";
}

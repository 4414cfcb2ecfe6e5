namespace MemoGrid.Tests;

/// Tests that drive a host share process-wide statics (the current host, the settings), so they run one at a time.
[CollectionDefinition("Host", DisableParallelization = true)]
public sealed class HostCollection;

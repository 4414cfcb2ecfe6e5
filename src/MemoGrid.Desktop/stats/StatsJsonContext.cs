using System.Text.Json.Serialization;

namespace MemoGrid.Desktop.Stats;

/// Generated at build time: no reflection at run time, so the command works in a trimmed, ahead-of-time build.
[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(StatsReport))]
public sealed partial class StatsJsonContext : JsonSerializerContext;

using System.Reflection;
using MemoGrid.Desktop;
using MemoGrid.Platform;
using Mono.Cecil;
using NetArchTest.Rules;

namespace MemoGrid.Tests;

/// The folders' arrows point one way: each rule is one layer boundary, read from the
/// compiled code, so the first reach upward fails here.
public sealed class LayeringTests
{
    private static readonly Assembly sCore = typeof(Host).Assembly;

    public static TheoryData<string, string[]> Boundaries => new()
    {
        { "MemoGrid.Platform", ["MemoGrid.Config", "MemoGrid.Ui", "MemoGrid.App", "MemoGrid.Game", "MemoGrid.Screens", "MemoGrid.Dialogs", "MemoGrid.Content", "MemoGrid.Launch"] },
        { "MemoGrid.Config", ["MemoGrid.Ui", "MemoGrid.App", "MemoGrid.Game", "MemoGrid.Screens", "MemoGrid.Dialogs", "MemoGrid.Content", "MemoGrid.Launch"] },
        { "MemoGrid.Ui", ["MemoGrid.App", "MemoGrid.Game", "MemoGrid.Screens", "MemoGrid.Dialogs", "MemoGrid.Content", "MemoGrid.Launch"] },
        { "MemoGrid.App", ["MemoGrid.Game", "MemoGrid.Screens", "MemoGrid.Dialogs", "MemoGrid.Content", "MemoGrid.Launch"] },
        // Screens never call each other: they meet in the application object.
        { "MemoGrid.Game", ["MemoGrid.Screens", "MemoGrid.Dialogs", "MemoGrid.Content", "MemoGrid.Launch"] },
        { "MemoGrid.Screens", ["MemoGrid.Game", "MemoGrid.Dialogs", "MemoGrid.Content", "MemoGrid.Launch"] },
        { "MemoGrid.Dialogs", ["MemoGrid.Game", "MemoGrid.Screens", "MemoGrid.Content", "MemoGrid.Launch"] },
        { "MemoGrid.Content", ["MemoGrid.Launch"] },
    };

    [Theory]
    [MemberData(nameof(Boundaries))]
    public void A_layer_reaches_nothing_above_it(string layer, string[] above)
    {
        var result = Types.InAssembly(sCore).That().ResideInNamespace(layer)
            .ShouldNot().HaveDependencyOnAny(above).GetResult();

        Assert.True(result.IsSuccessful, $"{layer} reaches above itself in: {string.Join(", ", result.FailingTypeNames ?? [])}");
    }

    [Fact]
    public void The_window_backend_speaks_only_to_the_platform()
    {
        var result = Types.InAssembly(typeof(RaylibBackend).Assembly).That()
            .HaveNameStartingWith("Raylib").Or().HaveName(nameof(FontCache))
            .ShouldNot().HaveDependencyOnAny("MemoGrid.Config", "MemoGrid.Ui", "MemoGrid.App", "MemoGrid.Game",
                "MemoGrid.Screens", "MemoGrid.Dialogs", "MemoGrid.Content", "MemoGrid.Launch")
            .GetResult();

        Assert.True(result.IsSuccessful, $"the backend reaches the game in: {string.Join(", ", result.FailingTypeNames ?? [])}");
    }

    /// A behaviour reaches its own host; the thread's host is only for the names that must stay
    /// static. Read from the compiled code: a call from a lambda counts for the type it is in.
    [Fact]
    public void Only_the_static_names_reach_the_threads_host()
    {
        var reaching = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var assembly in new[] { sCore, typeof(RaylibBackend).Assembly })
        {
            using var module = ModuleDefinition.ReadModule(assembly.Location);
            foreach (var type in module.GetTypes())
                foreach (var method in type.Methods)
                {
                    if (!method.HasBody) continue;
                    foreach (var op in method.Body.Instructions)
                        if (op.Operand is MethodReference called && ReachesTheThreadsHost(called))
                            reaching.Add($"{Outermost(type).FullName} → {called.DeclaringType.Name}.{called.Name[4..]}");
                }
        }

        Assert.Equal(
        [
            "MemoGrid.App.GameManager → Host.Current",
            "MemoGrid.Config.GameConsts → Settings.Current",
            "MemoGrid.Config.Settings → Host.Current",
            "MemoGrid.Ui.Gu → Host.Current",
        ], reaching);
    }

    private static bool ReachesTheThreadsHost(MethodReference m) => m.DeclaringType.FullName switch
    {
        "MemoGrid.Platform.Host" or "MemoGrid.Config.Settings" => m.Name == "get_Current",
        "MemoGrid.App.GameManager" => m.Name == "get_Instance",
        _ => false,
    };

    private static TypeDefinition Outermost(TypeDefinition type)
    {
        while (type.DeclaringType is not null) type = type.DeclaringType;
        return type;
    }
}

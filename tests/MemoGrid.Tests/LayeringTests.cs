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

    // The game's own nouns. The host's world has objects of its own (GameObject), which is no game's.
    private static readonly HashSet<string> sGameWords = new(StringComparer.OrdinalIgnoreCase)
        { "game", "games", "score", "scores", "highscore", "tile", "tiles", "history", "round", "rounds" };

    /// The platform knows nothing of the game, not by name either: a type, member, parameter or
    /// literal of the host that names the game's things (a finished game, its score, a history
    /// table) belongs on the game's side, whatever namespace it was given.
    [Fact]
    public void The_platform_names_nothing_of_the_game()
    {
        using var module = ModuleDefinition.ReadModule(sCore.Location);
        var platform = module.GetTypes().Where(t => (Outermost(t).Namespace + ".").StartsWith("MemoGrid.Platform.", StringComparison.Ordinal));
        Assert.Empty(GameNames(platform));
    }

    [Fact]
    public void A_game_name_planted_in_the_platform_would_be_caught()
    {
        using var module = ModuleDefinition.ReadModule(typeof(LayeringTests).Assembly.Location);
        var planted = module.GetType("MemoGrid.Tests.LayeringTests/PlantedStore");
        Assert.Equal(["PlantedStore.AddGame", "PlantedStore.AddGame(finishedGame)", "PlantedStore.HistoryVersion",
            "PlantedStore.Insert: \"INSERT INTO games(score) VALUES ($score)\""], GameNames([planted]));
    }

    private static SortedSet<string> GameNames(IEnumerable<TypeDefinition> types)
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in types)
        {
            string owner = type.Name;
            if (NamesTheGame(type.Name)) found.Add(owner);
            foreach (var field in type.Fields)
                if (NamesTheGame(field.Name)) found.Add($"{owner}.{field.Name}");
            foreach (var property in type.Properties)
                if (NamesTheGame(property.Name)) found.Add($"{owner}.{property.Name}");
            foreach (var method in type.Methods)
            {
                if (!method.IsGetter && !method.IsSetter && NamesTheGame(method.Name)) found.Add($"{owner}.{method.Name}");
                foreach (var parameter in method.Parameters)
                    if (NamesTheGame(parameter.Name)) found.Add($"{owner}.{method.Name}({parameter.Name})");
                if (!method.HasBody) continue;
                foreach (var op in method.Body.Instructions)
                    if (op.Operand is string literal && LiteralNamesTheGame(literal)) found.Add($"{owner}.{method.Name}: \"{literal}\"");
            }
        }
        return found;
    }

    /// Words of an identifier, split where the case turns: "mPendingGames" is m, Pending, Games.
    /// The compiler's own names repeat the member they are made for.
    private static bool NamesTheGame(string name)
    {
        if (name.StartsWith('<')) return false;
        var words = System.Text.RegularExpressions.Regex.Matches(name, "[A-Z]?[a-z]+|[A-Z]+(?![a-z])").Select(m => m.Value).ToList();
        for (int i = 0; i < words.Count; i++)
        {
            if (!sGameWords.Contains(words[i])) continue;
            if (words[i] == "Game" && i + 1 < words.Count && words[i + 1] == "Object") continue;
            return true;
        }
        return false;
    }

    private static bool LiteralNamesTheGame(string literal) =>
        System.Text.RegularExpressions.Regex.Matches(literal, "[A-Za-z]+").Any(m => sGameWords.Contains(m.Value));

    private sealed class PlantedStore
    {
        public int HistoryVersion { get; set; }

        public void AddGame(object finishedGame) => _ = finishedGame;

        public static string Insert() => "INSERT INTO games(score) VALUES ($score)";
    }

    private static TypeDefinition Outermost(TypeDefinition type)
    {
        while (type.DeclaringType is not null) type = type.DeclaringType;
        return type;
    }

    /// The store's keys are read and written through their entries in StoredKeys, so the game
    /// has one list of them: only the key types call the store's typed reads and writes.
    [Fact]
    public void Only_the_stored_keys_read_and_write_the_stores_values()
    {
        string[] typed = ["GetInt", "SetInt", "GetFloat", "SetFloat"];
        var callers = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var assembly in new[] { sCore, typeof(RaylibBackend).Assembly })
        {
            using var module = ModuleDefinition.ReadModule(assembly.Location);
            foreach (var type in module.GetTypes())
                foreach (var method in type.Methods)
                {
                    if (!method.HasBody || type.Namespace == "MemoGrid.Platform") continue;
                    foreach (var op in method.Body.Instructions)
                        if (op.Operand is MethodReference called && called.DeclaringType.FullName == "MemoGrid.Platform.PrefStore"
                            && typed.Contains(called.Name))
                            callers.Add(Outermost(type).FullName);
                }
        }

        Assert.Equal(["MemoGrid.Config.FloatKey", "MemoGrid.Config.IntKey"], callers);
    }
}

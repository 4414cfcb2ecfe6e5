using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Content;
using MemoGrid.Dialogs;
using MemoGrid.Game;
using MemoGrid.Platform;
using MemoGrid.Screens;
using MemoGrid.Tests.Dialogs;
using Microsoft.Data.Sqlite;

namespace MemoGrid.Tests.App;

/// The keys and types a run leaves in the store, written out here rather than read from the
/// code's constants: a key renamed in an update would silently reset a player's records or
/// show an answered prompt again, and so fails this test.
public sealed class StoredKeysTests
{
    private static readonly string[] sEveryKey =
    [
        "afterFirstRun int DataUsageInfo",
        "app_started_count int DialogRules",
        "dd_games_played_count int GameController",
        "dd_highscore int GameController",
        "dd_last_number_count int GameController",
        "dd_prev_games_score_0 int GameController",
        "dd_prev_games_score_1 int GameController",
        "dd_prev_games_score_2 int GameController",
        "dd_prev_games_score_3 int GameController",
        "dd_prev_games_score_4 int GameController",
        "dd_prev_games_score_5 int GameController",
        "dd_prev_improvement float GameController",
        "dd_prev_score_average float GameController",
        "options_fullscreen int PlayerOptions",
        "options_grid int PlayerOptions",
        "options_held_count int PlayerOptions",
        "options_hints int PlayerOptions",
        "options_motion int PlayerOptions",
        "options_play_style int PlayerOptions",
        "options_show_ms int PlayerOptions",
        "options_theme int PlayerOptions",
        "options_volume int PlayerOptions",
        "rate_app_shown int RateApp",
        "sd_games_played_count int GameController",
        "sd_highscore int GameController",
        "sd_last_number_count int GameController",
        "sd_prev_games_score_0 int GameController",
        "sd_prev_games_score_1 int GameController",
        "sd_prev_games_score_2 int GameController",
        "sd_prev_games_score_3 int GameController",
        "sd_prev_games_score_4 int GameController",
        "sd_prev_games_score_5 int GameController",
        "sd_prev_improvement float GameController",
        "sd_prev_score_average float GameController",
        "server_message_id int ServerMessage",
        "server_message_postpone int ServerMessage",
        "server_message_postpone_id int ServerMessage",
        "sound int GameManager",
        "window_height int PlayerOptions",
        "window_width int PlayerOptions",
        "window_x int PlayerOptions",
        "window_y int PlayerOptions",
    ];

    // Positions of the recent scores that the run below plays too few games to reach, and what
    // only a window writes as it closes.
    private static readonly string[] sBeyondTheRun =
        ["dd_prev_games_score_1", "dd_prev_games_score_2", "dd_prev_games_score_3", "dd_prev_games_score_4", "dd_prev_games_score_5", "sd_prev_games_score_5",
         "options_fullscreen", "options_play_style", "options_show_ms", "options_held_count", "window_height", "window_width", "window_x", "window_y"];

    [Fact]
    public void The_registry_lists_these_keys_with_their_types_and_owners()
    {
        var listed = StoredKeys.All.Select(k => $"{k.Name} {k.Type.ToString().ToLowerInvariant()} {k.Owner}").Order(StringComparer.Ordinal);
        Assert.Equal(sEveryKey, listed);
        Assert.Equal(StoredKeys.All.Count, StoredKeys.All.Select(k => k.Name).Distinct().Count());
    }

    private static string Doc(int id) =>
        $"<message><id>{id}</id><title>New</title><app><id>1</id><texture>a.png</texture><androidName>App</androidName>" +
        "<androidHref>https://apps.example.org/a</androidHref></app></message>";

    [Fact]
    public void A_run_that_plays_both_modes_and_answers_every_dialog_leaves_exactly_these_keys()
    {
        using var t = new TestHost(720, 1280, seed: 5);
        var store = t.Host.Store;
        // Seen before: one start, four single-digit games of 500 points on average, double-digit
        // games of 400, so this run's games reach the rate prompt and both trends.
        store.SetInt("app_started_count", 1);
        store.SetInt("sd_games_played_count", 4);
        for (int i = 0; i < 4; i++) store.SetInt("sd_prev_games_score_" + i, 500);
        store.SetFloat("sd_prev_score_average", 500f);
        store.SetFloat("dd_prev_score_average", 400f);
        store.Commit();

        GameContent.Register(t.Host);
        // The game's own menu, with every dialog it composes; the stand-in only takes the icon requests.
        var icons = new IconSource();
        t.Host.RegisterScreen(ScreenNames.MainMenu, scene => MainMenuContent.Compose(scene, icons));
        DialogRules.CountAppStart(t.Host);
        t.Host.LoadScreenNow(ScreenNames.MainMenu);
        t.Frames(2);

        Answer(t, DataUsageInfo.CloseText);
        Deliver(t, icons, Doc(8));
        Answer(t, Strings.LATER);
        PlayAGame(t, Strings.SingleDigit);
        // Back on the menu after a fifth game: the rate prompt.
        Answer(t, Strings.CANCEL);
        Deliver(t, icons, Doc(9));
        Answer(t, Strings.CANCEL);
        ChangeEveryOption(t);
        PlayAGame(t, Strings.DoubleDigit);

        var expected = sEveryKey.Select(k => k[..k.LastIndexOf(' ')]).Where(k => !sBeyondTheRun.Contains(k[..k.IndexOf(' ')]));
        Assert.Equal(expected, KeysAndTypes(t.StorePath));
    }

    private static void Deliver(TestHost t, IconSource icons, string doc)
    {
        var menu = t.Host.CurrentScene!.Objects.First(o => o.GetBehaviour<IconSource>() is not null);
        int asked = icons.Requests.Count;
        menu.SendMessage("ServerDataLoaded", doc);
        Assert.Equal(asked + 1, icons.Requests.Count);
        menu.SendMessage("ServerTextureLoaded", DialogFixture.Icon("icon"));
        t.Frames(2);
    }

    /// Opens the options from the menu, steps every choice once and goes back.
    private static void ChangeEveryOption(TestHost t)
    {
        t.Key(KeyCode.O);
        t.Frames(1);
        Assert.Equal(ScreenNames.Options, t.Host.CurrentScene!.Name);
        foreach (string caption in new[] { Strings.VolumeDown, Strings.ThemeLight, Strings.MotionFull, Strings.GridFromFirstKey, Strings.Off })
            Answer(t, caption);
        t.Escape();
        t.Frames(1);
    }

    private static void Answer(TestHost t, string caption)
    {
        t.Click(t.TextRect(caption));
        t.Frames(1);
    }

    /// Starts a game with the mode's button and plays it without a mistake, back to the menu.
    private static void PlayAGame(TestHost t, string modeButton)
    {
        Answer(t, modeButton);
        var game = GameController.Find(t.Host.CurrentScene)!;
        for (int frames = 0; game.mGameState != GameController.GameState.GameFinished; frames++)
        {
            Assert.True(frames < 20000, "the game did not finish");
            if (game.mGameState == GameController.GameState.Playing && game.mNumClickedCount < game.mCreatedNumbers.Count)
                Touch(t, game, game.mCreatedNumbers[game.mNumClickedCount]);
            else t.Frames(1);
        }
        t.Escape();
        t.Frames(2);
        Assert.Equal(ScreenNames.MainMenu, t.Host.CurrentScene!.Name);
    }

    private static void Touch(TestHost t, GameController game, int number)
    {
        var tile = game.mNumbersObjects.First(o => o.GetBehaviour<NumberController>()!.Number == number);
        var p = t.Host.World.MainCamera.WorldToScreenPoint(tile.Transform.Position);
        t.Click(p.X, t.Host.Screen.Height - p.Y);
    }

    private static string[] KeysAndTypes(string path)
    {
        using var db = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var q = db.CreateCommand();
        q.CommandText = "select key, type from prefs order by key";
        using var r = q.ExecuteReader();
        var rows = new List<string>();
        while (r.Read()) rows.Add(r.GetString(0) + " " + r.GetString(1));
        return rows.ToArray();
    }
}

using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Content;
using MemoGrid.Game;
using MemoGrid.Launch;

namespace MemoGrid.Tests.App;

public sealed class GameLaunchTests
{
    [Theory]
    [InlineData("single", GameManager.NumType.SingleDigit, 0, 9)]
    [InlineData("double", GameManager.NumType.DoubleDigit, 10, 99)]
    public void StartMode_OpensTheGameInThatMode(string mode, GameManager.NumType type, int min, int max)
    {
        using var t = new TestHost(720, 1280);
        GameLaunch.Start(t.Host, new LaunchOptions { StartMode = mode });
        t.Frames(1);

        Assert.Equal(ScreenNames.GamePlay, t.Host.CurrentScene!.Name);
        Assert.Equal(type, GameManager.Instance.mNumType);
        Assert.True(GameManager.Instance.InGame);
        var game = GameController.Find(t.Host.CurrentScene)!;
        Assert.All(game.mCreatedNumbers, n => Assert.InRange(n, min, max));
    }

    [Theory]
    [InlineData("fail:0")]
    [InlineData("fail:")]
    [InlineData("fail:-2")]
    [InlineData("perfectly")]
    public void UnknownDemo_IsRefusedBeforeAnythingStarts(string demo)
    {
        using var t = new TestHost(720, 1280);
        Assert.ThrowsAny<ArgumentException>(() => GameLaunch.Start(t.Host, new LaunchOptions { Demo = demo, StartMode = "single" }));
        Assert.Null(t.Host.CurrentScene);
    }

    [Fact]
    public void Games_QuitsTheRunAfterThatManyFinishedGames()
    {
        using var t = new TestHost(720, 1280, seed: 3);
        GameLaunch.Start(t.Host, new LaunchOptions { StartMode = "double", Demo = "perfect", Games = 2 });
        t.Host.Run(maxFrames: 40000);

        Assert.True(t.Host.QuitRequested);
        Assert.Equal(2, t.Host.Store.GetInt(GameConsts.Prefs.DD_GamesPlayedCount));
        var game = GameController.Find(t.Host.CurrentScene)!;
        Assert.Equal(GameController.GameState.GameFinished, game.mGameState);
    }

    [Fact]
    public void Demo_OnTheMenu_StartsASingleDigitGameThroughItsButton()
    {
        using var t = new TestHost(720, 1280);
        GameLaunch.Start(t.Host, new LaunchOptions { Demo = "perfect" });
        var menu = new MenuProbe();
        t.Host.RegisterScreen(ScreenNames.MainMenu, s => s.CreateObject("menu").AddBehaviour(menu));
        t.Host.LoadScreenNow(ScreenNames.MainMenu);
        GameManager.Instance.mNumType = GameManager.NumType.DoubleDigit;

        t.Host.Run(maxFrames: 200);

        Assert.Equal(1, menu.Presses);
        Assert.Equal(ScreenNames.GamePlay, t.Host.CurrentScene!.Name);
        Assert.Equal(GameManager.NumType.SingleDigit, GameManager.Instance.mNumType);
    }

    // section, key, value, accepted
    [Theory]
    [InlineData("Links", "StoreApp", "https://store.example.net/store/apps/details?id=org.memogrid.game", true)]
    [InlineData("Links", "StoreApp", "http://store.example.net/store/apps/details?hl=en&id=org.memogrid.game", true)]
    [InlineData("Links", "StoreApp", "https://store.example.net/store/apps/developer?id=org.memogrid.game", false)]
    [InlineData("Links", "StoreApp", "https://store.example.net/store/apps/details?id=", false)]
    [InlineData("Links", "StoreApp", "https://store.example.net/store/apps/details?appid=x", false)]
    [InlineData("Links", "StoreApp", "https://store.example.net/", false)]
    [InlineData("Links", "StorePublisher", "https://store.example.net/store/apps/developer?id=Team+Nerith", true)]
    [InlineData("Links", "StorePublisher", "https://store.example.net/store/apps/details?id=Team+Nerith", false)]
    [InlineData("Links", "StorePublisher", "https://store.example.net/store/apps/developer", false)]
    [InlineData("Links", "PrivacyPolicy", "https://www.example.net/app/privacy-policy", true)]
    [InlineData("Links", "PrivacyPolicy", "https://www.example.net/app/privacy-policy?lang=de", true)]
    [InlineData("Links", "PrivacyPolicy", "https://www.example.net/privacy", false)]
    [InlineData("Links", "PrivacyPolicy", "file:///app/privacy-policy", false)]
    [InlineData("ServerMessage", "DocumentUrl", "", true)]
    [InlineData("ServerMessage", "DocumentUrl", "https://news.example.net/message.xml", true)]
    [InlineData("ServerMessage", "DocumentUrl", "file:///srv/memogrid/message.xml", true)]
    [InlineData("ServerMessage", "DocumentUrl", "message.xml", true)]
    [InlineData("ServerMessage", "DocumentUrl", "ftp://news.example.net/message.xml", false)]
    [InlineData("ServerMessage", "DocumentUrl", "javascript:alert(1)", false)]
    public void SettingsFile_AddressesMustFitWhatTheyAreFor(string section, string key, string value, bool accepted)
    {
        string file = Path.Combine(Path.GetTempPath(), "memogrid-settings-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, $$"""{ "{{section}}": { "{{key}}": "{{value}}" } }""");
        try
        {
            if (accepted)
            {
                var s = Settings.Load(file, required: true);
                Assert.Equal(value, key switch
                {
                    "StoreApp" => s.Links.StoreApp,
                    "StorePublisher" => s.Links.StorePublisher,
                    "PrivacyPolicy" => s.Links.PrivacyPolicy,
                    _ => s.ServerMessage.DocumentUrl,
                });
            }
            else
            {
                var e = Assert.Throws<SettingsException>(() => Settings.Load(file, required: true));
                Assert.Contains(file, e.Message);
                Assert.Contains(section + "." + key, e.Message);
            }
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void SettingsFile_TheBuiltInLinksPassTheirOwnChecks()
    {
        var d = new Settings().Links;
        string file = Path.Combine(Path.GetTempPath(), "memogrid-settings-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, System.Text.Json.JsonSerializer.Serialize(new { Links = d }));
        try
        {
            var links = Settings.Load(file, required: true).Links;
            Assert.Equal((d.StoreApp, d.StorePublisher, d.PrivacyPolicy), (links.StoreApp, links.StorePublisher, links.PrivacyPolicy));
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// The mode button of the menu, and nothing else.
    private sealed class MenuProbe : MemoGrid.Platform.Behaviour
    {
        public int Presses;

        protected internal override void OnGUI()
        {
            if (!Gui.Button(new MemoGrid.Platform.Rect(100, 500, 300, 150), Strings.SingleDigit)) return;
            Presses++;
            GameManager.Instance.mNumType = GameManager.NumType.SingleDigit;
            GameManager.Instance.StartGame();
        }
    }
}

using MemoGrid.Config;

namespace MemoGrid.Tests.Config;

public sealed class SettingsTests : IDisposable
{
    private readonly string mFile = Path.Combine(Path.GetTempPath(), "memogrid-settings-" + Guid.NewGuid().ToString("N") + ".json");

    public void Dispose() => File.Delete(mFile);

    [Fact]
    public void FileValuesOverrideTheDefaultsAndTheRestStay()
    {
        File.WriteAllText(mFile, """
            { "Ads": { "Enabled": false, "LoadDelayMs": 50, "FailureRate": 0.25, "BannerUnitId": "b-1" },
              // comments and trailing commas are forgiven
              "ServerMessage": { "DocumentUrl": "https://example.org/msg.xml" },
              "Options": { "Theme": "HighContrast" }, }
            """);
        var s = Settings.Load(mFile, required: true);
        Assert.False(s.Ads.Enabled);
        Assert.Equal(50, s.Ads.LoadDelayMs);
        Assert.Equal(0.25, s.Ads.FailureRate);
        Assert.Equal("b-1", s.Ads.BannerUnitId);
        Assert.Equal(new Settings().Ads.InterstitialUnitId, s.Ads.InterstitialUnitId);
        Assert.Equal("https://example.org/msg.xml", s.ServerMessage.DocumentUrl);
        Assert.Equal(Theme.HighContrast, s.Options.Theme);
    }

    [Theory]
    [InlineData("{ \"Ads\": { \"Enabled\": \"yes\" } }", "Ads.Enabled")]
    [InlineData("{ \"Ads\": { \"LoadDelayMs\": 1.5 } }", "Ads.LoadDelayMs")]
    [InlineData("{ \"Ads\": { \"LoadDelayMs\": -1 } }", "Ads.LoadDelayMs")]
    [InlineData("{ \"Ads\": { \"LoadDelayMs\": 60001 } }", "Ads.LoadDelayMs")]
    [InlineData("{ \"Ads\": { \"FailureRate\": 2 } }", "Ads.FailureRate")]
    [InlineData("{ \"Ads\": { \"Colour\": 1 } }", "Ads.Colour")]
    [InlineData("{ \"Links\": { \"StoreApp\": \"javascript:alert(1)\" } }", "Links.StoreApp")]
    [InlineData("{ \"Sound\": true }", "Sound")]
    [InlineData("{ \"Ads\": 3 }", "Ads")]
    [InlineData("{ \"Options\": { \"Theme\": \"Sepia\" } }", "Options.Theme")]
    [InlineData("{ \"Options\": { \"Theme\": 1 } }", "Options.Theme")]
    public void AWrongValueNamesTheFileAndTheKey(string json, string key)
    {
        File.WriteAllText(mFile, json);
        var e = Assert.Throws<SettingsException>(() => Settings.Load(mFile, required: true));
        Assert.Contains(mFile, e.Message);
        Assert.Contains("'" + key + "'", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Theory]
    [InlineData("{ \"Hints\": \"DigitRow\" }", "unknown key 'Hints' (did you mean Keys.Hints?)")]
    [InlineData("{ \"LetterCells\": [] }", "unknown key 'LetterCells' (did you mean Keys.LetterCells?)")]
    [InlineData("{ \"Colour\": 1 }", "unknown key 'Colour'")]
    public void AKeyOutOfItsSectionIsRefused_SayingWhereItBelongs(string json, string why)
    {
        File.WriteAllText(mFile, json);
        var e = Assert.Throws<SettingsException>(() => Settings.Load(mFile, required: true));
        Assert.Equal($"{mFile}: {why}", e.Message);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(60000)]
    public void TheLoadDelayTakesItsBoundsThemselves(int delayMs)
    {
        File.WriteAllText(mFile, $"{{ \"Ads\": {{ \"LoadDelayMs\": {delayMs} }} }}");
        Assert.Equal(delayMs, Settings.Load(mFile, required: true).Ads.LoadDelayMs);
    }

    [Theory]
    [InlineData("{ \"Ads\": ")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void AFileThatIsNotASettingsObjectIsRefused(string text)
    {
        File.WriteAllText(mFile, text);
        var e = Assert.Throws<SettingsException>(() => Settings.Load(mFile, required: true));
        Assert.StartsWith(mFile + ":", e.Message);
    }

    [Fact]
    public void AMissingFileIsAnErrorOnlyWhenAskedFor()
    {
        Assert.Throws<SettingsException>(() => Settings.Load(mFile, required: true));
        Assert.Equal(new Settings().Links.StoreApp, Settings.Load(mFile, required: false).Links.StoreApp);
    }
}

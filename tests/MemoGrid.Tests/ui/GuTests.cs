using MemoGrid.Platform;
using MemoGrid.Ui;

namespace MemoGrid.Tests.Ui;

public sealed class GuTests
{
    private static TestHost Screen(int width, int height)
    {
        var t = new TestHost(width, height);
        t.Host.RegisterScreen("s", _ => { });
        t.Host.LoadScreenNow("s");
        t.Frames(1);
        t.Host.Gui.Skin = new Skin();
        t.Host.Gui.Skin.CustomStyles.Add(new Style("measure") { FontSize = 30 });
        return t;
    }

    [Theory]
    [InlineData(720, 72, -93)]
    [InlineData(999, 99, -129)]
    [InlineData(1000, 80, -104)]
    [InlineData(1080, 86, -112)]
    [InlineData(1440, 115, -149)]
    [InlineData(1999, 159, -207)]
    [InlineData(2000, 133, -173)]
    [InlineData(2160, 144, -187)]
    public void Dim_ScalesByTheShorterSide_InItsBand_TruncatingTowardZero(int shorter, int dim100, int dimMinus130)
    {
        foreach (var (w, h) in new[] { (shorter, shorter * 16 / 9), (shorter * 16 / 9, shorter), (shorter, shorter) })
        {
            using var t = Screen(w, h);
            Assert.Equal(dim100, Gu.Dim(100));
            Assert.Equal(dimMinus130, Gu.Dim(-130));
        }
    }

    [Theory]
    [InlineData(13.333333f, 13f)]
    [InlineData(0.9f, 0f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(-130.5f, -130f)]
    public void Dim_UsesOnlyTheWholeUnits(float amount, float whole)
    {
        using var t = Screen(1080, 1920);
        Assert.Equal(Gu.Dim(whole), Gu.Dim(amount));
    }

    [Fact]
    public void EdgeOperations_ConvertThenAddToTheEdgeOrCentre()
    {
        using var t = Screen(1081, 1920);
        Assert.Equal(540, Gu.Center(0));
        Assert.Equal(960 - 112, Gu.Middle(-130));
        Assert.Equal(1081 - 86, Gu.Right(100));
        Assert.Equal(1920 - 86, Gu.Bottom(100));
        Assert.Equal((86, 86), (Gu.Left(100), Gu.Top(100)));
    }

    [Fact]
    public void Label_CentredOnItsPoint_OrHangingFromIt()
    {
        using var t = Screen(720, 1280);
        var label = t.Host.Gui.Skin.Label;

        Gu.Label(300, 400, 40, "a rather long text that stays centred");
        var centred = t.DrawList[t.DrawList.FindText("a rather long text that stays centred")];
        Assert.Equal(new Rect(-1700, -1600, 4000, 4000), centred.Rect);
        Assert.Equal((40, TextAnchor.MiddleCenter), (label.FontSize, label.Alignment));
        Assert.InRange(centred.Text!.Runs[0].X + centred.Text.Width / 2, 299f, 301f);

        Gu.Label(300, 400, 30, "corner", false);
        var hanging = t.DrawList[t.DrawList.FindText("corner")];
        Assert.Equal(new Rect(300, 400, 4000, 4000), hanging.Rect);
        Assert.Equal((30, TextAnchor.UpperLeft), (label.FontSize, label.Alignment));
    }

    [Fact]
    public void Button_SetsTheFontOfTheSkinsButtonStyle_AndOfAGivenStyle()
    {
        using var t = Screen(720, 1280);
        var own = new Style("own") { FontSize = 11 };
        Gu.Button(10, 20, 200, 100, 44, "Go", own);
        Assert.Equal((44, 44), (own.FontSize, t.Host.Gui.Skin.Button.FontSize));
        Assert.Equal(new Rect(10, 20, 200, 100), t.DrawList[t.DrawList.FindText("Go")].Rect);

        Gu.Button(10, 20, 200, 100, 52, "Again");
        Assert.Equal((44, 52), (own.FontSize, t.Host.Gui.Skin.Button.FontSize));
    }

    [Fact]
    public void Button_ReportsThePressOnlyInThePassOfTheRelease()
    {
        using var t = Screen(720, 1280);
        var presses = new List<bool>();
        t.Host.RegisterScreen("b", s => s.CreateObject("b").AddBehaviour(new ButtonProbe(presses)));
        t.Host.LoadScreenNow("b");
        t.Frames(1);
        t.Click(110, 70);
        t.Frames(1);
        Assert.Equal(new[] { false, false, true, false }, presses);
    }

    private sealed class ButtonProbe(List<bool> presses) : Behaviour
    {
        protected internal override void OnGUI() => presses.Add(Gu.Button(10, 20, 200, 100, 30, "Probe"));
    }

    [Fact]
    public void SetColor_ChangesOnlyTheNormalTextOfLabelAndButton()
    {
        using var t = Screen(720, 1280);
        var skin = t.Host.Gui.Skin;
        var hover = skin.Button.Hover.TextColor;
        Gu.SetColor(0.2f, 0.4f, 0.6f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), skin.Label.Normal.TextColor);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), skin.Button.Normal.TextColor);
        Assert.Equal(hover, skin.Button.Hover.TextColor);
        Gu.SetColor(Color.Black);
        Assert.Equal(Color.Black, skin.Label.Normal.TextColor);
    }

    [Fact]
    public void Measure_SetsTheLabelFont_ButMeasuresWithTheFirstCustomStyle()
    {
        using var t = Screen(720, 1280);
        var size = Gu.Measure(99, "Score");
        Assert.Equal(99, t.Host.Gui.Skin.Label.FontSize);
        Assert.Equal(t.Host.Gui.CalcSize(new Style { FontSize = 30 }, "Score"), size);
    }
}

using MemoGrid.Config;
using MemoGrid.Game;
using MemoGrid.Platform;

namespace MemoGrid.Content;

/// Composes the GamePlay screen: the camera fit, then one object with the audio source,
/// the round controller and the pause overlay; the timed test is composed the same way.
public static class GamePlayContent
{
    public static void Compose(Scene scene) => Compose(scene, PlayWay.Rule);

    /// The timed test's screen: the same objects, its round controller set to the test.
    public static void ComposeTimedTest(Scene scene) => Compose(scene, PlayWay.TimedTest);

    private static void Compose(Scene scene, PlayWay way)
    {
        var host = scene.Host;
        var assets = GameAssets.Of(host);
        var gui = Skins.Of(host).Gui;
        var look = GameScreenLook.Of(host);

        // First, so the view is fitted before the controller places the first round.
        var fit = new CameraFit();
        scene.CreateObject("Camera").AddBehaviour(fit);

        var o = scene.CreateObject("GamePlay");
        o.AddAudioSource();
        var controller = new GameController
        {
            mNumberTemplate = assets.TileTemplate,
            mSemiTex = look.Semi,
            mWhiteTex = look.White,
            GuiSkin = gui,
            TimeSfx = assets.Tick,
            ClickSfx = assets.Click,
            MistakeSfx = assets.Mistake,
            DoneSfx = assets.Done,
            BackTex = look.Back,
            BackPlateTex = look.BackPlate,
            CountdownPlateTex = look.CountdownPlate,
            CorrectBandTex = look.CorrectBand,
            WrongBandTex = look.WrongBand,
            ResultCardBorder = GameScreenLook.ResultCardRadius,
            ValuePlateTex = look.ValuePlate,
            DotTex = MenuLook.Of(host).ChartDot,
            mPlayWay = way,
        };
        o.AddBehaviour(controller);
        fit.Game = controller;
        o.AddBehaviour(new PauseScreen { GuiSkin = gui, BackgroundTex = look.PauseBackground });
    }
}

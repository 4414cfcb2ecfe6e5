using System.Numerics;
using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Platform;
using MemoGrid.Ui;

namespace MemoGrid.Game;

// The grid a keyboard player plays by: the nine cells drawn faintly between the tiles.
public sealed partial class GameController
{

    // A cell key was pressed on this screen: the player plays by the grid from now on.
    private bool mCellKeysSeen;

    private bool GridShows
    {
        get
        {
            if (mGameState == GameState.GameFinished) return false;
            var options = PlayerOptions.Of(Host);
            return options.Grid switch
            {
                GridShow.Always => true,
                GridShow.Never => false,
                _ => mCellKeysSeen || options.Hints != KeySettings.HintBlock.Off,
            };
        }
    }

    private void DrawGrid()
    {
        var camera = Host.World.MainCamera;
        var (vw, vh) = ViewSize();
        var gui = Host.Gui;
        float thickness = Math.Max(1, Gu.Dim(3));
        var topLeft = ScreenOf(camera, -vw / 2, vh / 2);
        var bottomRight = ScreenOf(camera, vw / 2, -vh / 2);
        float cw = (bottomRight.X - topLeft.X) / 3, ch = (bottomRight.Y - topLeft.Y) / 3;
        for (int i = 1; i <= 2; i++)
        {
            gui.Line(new Vector2(topLeft.X + i * cw, topLeft.Y), new Vector2(topLeft.X + i * cw, bottomRight.Y), thickness, mColors.GridLine);
            gui.Line(new Vector2(topLeft.X, topLeft.Y + i * ch), new Vector2(bottomRight.X, topLeft.Y + i * ch), thickness, mColors.GridLine);
        }
    }

    private Vector2 ScreenOf(OrthographicCamera camera, float x, float y)
    {
        var p = camera.WorldToScreenPoint(new Vector3(x, y, 0));
        return new Vector2(p.X, Screen.Height - p.Y);
    }
}

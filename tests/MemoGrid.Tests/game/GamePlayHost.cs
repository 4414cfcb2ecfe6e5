using System.Numerics;
using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Content;
using MemoGrid.Game;
using MemoGrid.Launch;
using MemoGrid.Platform;

namespace MemoGrid.Tests.Game;

/// A headless host on the game-play screen, with helpers that touch tiles where a player would.
public sealed class GamePlayHost : IDisposable
{
    public TestHost T { get; }

    public GamePlayHost(int width = 720, int height = 1280, int seed = 1,
        GameManager.NumType mode = GameManager.NumType.SingleDigit, Action<PrefStore>? store = null, int startFrames = 1,
        Settings? settings = null, string screen = ScreenNames.GamePlay)
    {
        T = new TestHost(width, height, seed: seed, settings: settings);
        store?.Invoke(T.Host.Store);
        GameContent.Register(T.Host);
        GameManager.Instance.mNumType = mode;
        T.Host.LoadScreenNow(screen);
        T.Frames(startFrames);
    }

    /// Fills a store as the options leave it once the player chose <paramref name="way"/>.
    public static void ChooseWay(PrefStore store, PlayWay way)
    {
        store.SetInt("options_play_style", (int)way.Style);
        if (way.Style != PlayStyle.FixedShow) return;
        store.SetInt("options_show_ms", way.ShowMilliseconds);
        store.SetInt("options_held_count", way.HeldCount);
    }

    public Host Host => T.Host;
    public HeadlessBackend Backend => T.Backend;
    public PrefStore Store => T.Host.Store;
    public GameController Game => GameController.Find(Host.CurrentScene)!;

    public NumberController Tile(int i) => Game.mNumbersObjects[i].GetBehaviour<NumberController>()!;

    public IEnumerable<NumberController> Tiles() => Game.mNumbersObjects.Select(o => o.GetBehaviour<NumberController>()!);

    /// The tile carrying <paramref name="number"/>.
    public NumberController TileWith(int number) => Tiles().Single(t => t.Number == number);

    /// The grid cell (1 to 9) the tile stands in.
    public int CellOf(NumberController tile) => Game.mTilePlaces[Game.mNumbersObjects.IndexOf(tile.GameObject)].Cell;

    /// The tile's centre in interface pixels (top-left origin).
    public Vector2 ScreenPoint(NumberController tile)
    {
        var p = Host.World.MainCamera.WorldToScreenPoint(tile.Transform.Position);
        return new Vector2(p.X, Host.Screen.Height - p.Y);
    }

    public void RunUntil(Func<bool> condition, int maxFrames = 3000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            T.Frames(1);
        }
        throw new Xunit.Sdk.XunitException("condition not reached in time");
    }

    public void RunUntilPlaying() => RunUntil(() => Game.mGameState == GameController.GameState.Playing);

    /// Press the mouse on the tile (one frame), then release it (another frame).
    public void Click(NumberController tile)
    {
        var p = ScreenPoint(tile);
        T.Click(p.X, p.Y);
    }

    /// Touches the round's tiles in ascending order; the round then ends.
    public void ClickAllInOrder()
    {
        foreach (int n in Game.mCreatedNumbers.ToArray()) Click(TileWith(n));
    }

    /// A tile that is not the one expected next.
    public NumberController WrongTile() =>
        Tiles().First(t => !t.Clicked && t.Number != Game.mCreatedNumbers[Game.mNumClickedCount]);

    public void Dispose() => T.Dispose();
}

using System.Numerics;
using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Platform;

namespace MemoGrid.Game;

// The round's tiles: which numbers, which cells of the 3 × 3 grid, and their looks.
public sealed partial class GameController
{
    private const int FloatSteps = 1 << 24;

    // Parallel to mNumbersObjects, and the screen size they were laid out for.
    internal readonly List<TilePlace> mTilePlaces = new(GameConsts.MaxNumbers);
    private int mLaidOutWidth, mLaidOutHeight;

    internal void createNumbers()
    {
        var occupied = new List<int>(GameConsts.MaxNumbers);
        bool single = GameManager.Of(Host).mNumType == GameManager.NumType.SingleDigit;
        int min = IsTimedTest ? TimedTest.SmallestNumber : single ? 0 : 10;
        int max = IsTimedTest ? TimedTest.LargestNumber : single ? 9 : 99;
        var random = Application.Random;

        for (int made = 0; made < mNumCount; made++)
        {
            int number = random.Next(min, max + 1);
            if (mCreatedNumbers.Contains(number))
            {
                for (int v = min; v <= max; v++)
                {
                    if (!mCreatedNumbers.Contains(v))
                    {
                        number = v;
                        break;
                    }
                }
            }
            mCreatedNumbers.Add(number);

            var (w, h) = ViewSize();

            int pos = random.Next(1, 10);
            if (isPosOccupied(occupied, pos))
            {
                for (int p = 1; p <= 9; p++)
                {
                    if (!isPosOccupied(occupied, p))
                    {
                        pos = p;
                        break;
                    }
                }
            }
            occupied.Add(pos);

            var tile = Host.World.Instantiate(mNumberTemplate);
            var place = DrawPlace(pos);
            var xy = CellPoint(place, w, h);
            tile.Transform.Translate(new Vector3(xy.X, xy.Y, 0));
            mTilePlaces.Add(place);
            tile.GetBehaviour<NumberController>()!.Number = number;
            mNumbersObjects.Add(tile);
        }

        mCreatedNumbers.Sort();
        mLaidOutWidth = Screen.Width;
        mLaidOutHeight = Screen.Height;
    }

    /// After a resize: every tile keeps its cell and its place inside the cell, recomputed for
    /// the new view, and takes the tile scale of the new screen.
    private void LayOutTilesAgain()
    {
        mLaidOutWidth = Screen.Width;
        mLaidOutHeight = Screen.Height;
        var (w, h) = ViewSize();
        var origin = mNumberTemplate.Transform.Position;
        for (int i = 0; i < mNumbersObjects.Count; i++)
        {
            var xy = CellPoint(mTilePlaces[i], w, h);
            mNumbersObjects[i].Transform.Position = origin + new Vector3(xy.X, xy.Y, 0);
            Tile(i).FitToScreen();
        }
    }

    private bool ScreenResizedSinceLayout => Screen.Width != mLaidOutWidth || Screen.Height != mLaidOutHeight;

    // The visible world size: height from the camera, width in the screen's proportions.
    private (float W, float H) ViewSize()
    {
        float h = 2 * Host.World.MainCamera.OrthographicSize;
        return (h * Screen.Width / Screen.Height, h);
    }

    internal static bool isPosOccupied(List<int> occupied, int pos)
    {
        for (int i = 0; i < occupied.Count; i++)
            if (occupied[i] == pos) return true;
        return false;
    }

    /// A random point inside grid cell <paramref name="position"/> (1 to 9, row by row from
    /// the top left) of a view <paramref name="screenWidth"/> × <paramref name="screenHeight"/>
    /// world units centred on the origin, kept a margin inside the cell's edges.
    internal Vector2 getNumPosition(int position, float screenWidth, float screenHeight)
    {
        if (position < 1 || position > 9) return Vector2.Zero;
        return CellPoint(DrawPlace(position), screenWidth, screenHeight);
    }

    // x is drawn before y.
    private TilePlace DrawPlace(int position)
    {
        float x = RandomStep();
        return new TilePlace(position, x, RandomStep());
    }

    /// The point of a view W × H world units, centred on the origin, that a place stands for:
    /// its cell's bounds kept a margin inside the cell's edges, and the place between them.
    private Vector2 CellPoint(TilePlace place, float W, float H)
    {
        float m = CellMargin();
        int column = (place.Cell - 1) % 3;
        int row = (place.Cell - 1) / 3;

        float x0, x1;
        switch (column)
        {
            case 0: x0 = -W / 2 + m; x1 = -W / 6 - m; break;
            case 1: x0 = -W / 6 + m; x1 = W / 6 - m; break;
            default: x0 = W / 6 + m; x1 = W / 2 - m; break;
        }
        float y0, y1;
        switch (row)
        {
            case 0: y0 = H / 6 + m; y1 = H / 2 - m; break;
            case 1: y0 = -H / 6 + m; y1 = H / 6 - m; break;
            default: y0 = -H / 2 + m; y1 = -H / 6 - m; break;
        }
        // Crossed bounds (a cell narrower than two margins) work too: the value lies between them.
        return new Vector2(x0 + (x1 - x0) * place.X, y0 + (y1 - y0) * place.Y);
    }

    // How far a tile's centre keeps from its cell's edges, in world units.
    private float CellMargin()
    {
        int pw = Screen.Width, ph = Screen.Height;
        return (ph > 900 && pw > 480) || (pw > 900 && ph > 480) ? 1.0f : 0.8f;
    }

    // One of 2^24 + 1 evenly spaced steps from 0 to 1, both ends included.
    private float RandomStep() => Application.Random.Next(0, FloatSteps + 1) / (float)FloatSteps;

    internal void initNumbersSprite()
    {
        for (int i = 0; i < mNumbersObjects.Count; i++) Tile(i).initSprite();
    }

    internal void showNumbersValue()
    {
        for (int i = 0; i < mNumbersObjects.Count; i++) Tile(i).showNumber();
    }

    internal void hideNumbersValue()
    {
        for (int i = 0; i < mNumbersObjects.Count; i++) Tile(i).hiddenSprite();
        GiveKeyHints(false);
    }

    /// Each tile's key, shown on its cap from now on while it is hidden, or already while its
    /// number shows when the round takes touches then (studying).
    private void GiveKeyHints(bool whileShown)
    {
        var keys = Settings.Of(Host).Keys;
        var hints = PlayerOptions.Of(Host).Hints;
        for (int i = 0; i < mNumbersObjects.Count; i++)
        {
            var tile = Tile(i);
            tile.mHintWhileShown = whileShown;
            // Made once per key map: this allocates nothing.
            tile.KeyHint = keys.HintFor(hints, mTilePlaces[i].Cell);
        }
    }

    internal void destroyNumbers()
    {
        var world = Host.World;
        for (int i = 0; i < mNumbersObjects.Count; i++) world.Destroy(mNumbersObjects[i]);
        mNumbersObjects.Clear();
        mCreatedNumbers.Clear();
        mTilePlaces.Clear();
    }

    private NumberController Tile(int i) => mNumbersObjects[i].GetBehaviour<NumberController>()!;
}

using System.Numerics;
using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Platform;

namespace MemoGrid.Game;

// The round's tiles: which numbers, which cells of the 3 × 3 grid, and their looks.
public sealed partial class GameController
{
    // Draws of a float between two bounds take one of 2^24 + 1 evenly spaced steps, both ends included.
    private const int FloatSteps = 1 << 24;

    internal void createNumbers()
    {
        var occupied = new List<int>(GameConsts.MaxNumbers);
        bool single = GameManager.Instance.mNumType == GameManager.NumType.SingleDigit;
        int min = single ? 0 : 10;
        int max = single ? 9 : 99;
        var random = Application.Random;
        var camera = Host.World.MainCamera;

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

            float h = 2 * camera.OrthographicSize;
            float w = h * Screen.Width / Screen.Height;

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
            var xy = getNumPosition(pos, w, h);
            tile.Transform.Translate(new Vector3(xy.X, xy.Y, 0));
            tile.GetBehaviour<NumberController>()!.Number = number;
            mNumbersObjects.Add(tile);
        }

        mCreatedNumbers.Sort();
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

        int pw = Screen.Width, ph = Screen.Height;
        float m = (ph > 900 && pw > 480) || (pw > 900 && ph > 480) ? 1.0f : 0.8f;
        float W = screenWidth, H = screenHeight;
        int column = (position - 1) % 3;
        int row = (position - 1) / 3;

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

        float x = RandomBetween(x0, x1);
        float y = RandomBetween(y0, y1);
        return new Vector2(x, y);
    }

    // Crossed bounds (a cell narrower than two margins) work too: the value lies between them.
    private float RandomBetween(float a, float b)
    {
        float t = Application.Random.Next(0, FloatSteps + 1) / (float)FloatSteps;
        return a + (b - a) * t;
    }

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
    }

    internal void destroyNumbers()
    {
        var world = Host.World;
        for (int i = 0; i < mNumbersObjects.Count; i++) world.Destroy(mNumbersObjects[i]);
        mNumbersObjects.Clear();
        mCreatedNumbers.Clear();
    }

    private NumberController Tile(int i) => mNumbersObjects[i].GetBehaviour<NumberController>()!;
}

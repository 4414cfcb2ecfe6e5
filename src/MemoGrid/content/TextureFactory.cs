using MemoGrid.Config;
using MemoGrid.Platform;

namespace MemoGrid.Content;

/// Draws the game's textures in code: panels, icons and tile looks.
/// Shapes are signed distance functions; a pixel's coverage comes from its distance to the
/// edge, which gives the anti-aliasing.
public static class TextureFactory
{
    public const int TileSize = 256;


    public static Texture2D RoundedRect(string name, int w, int h, int radius, Color fill, Color? border = null, int borderWidth = 0) =>
        Later(name, w, h, () => PaintRoundedRect(w, h, radius, fill, border, borderWidth));

    private static (Canvas, Color) PaintRoundedRect(int w, int h, int radius, Color fill, Color? border, int borderWidth)
    {
        var px = new Canvas(w, h);
        var outer = border ?? fill;
        float r = Math.Min(radius, Math.Min(w, h) / 2f);
        // A 1–2 px darker lip along the bottom so buttons look slightly raised; it stays inside
        // the corner radius, so nine-slicing with a border of the radius keeps it intact.
        float lip = Math.Clamp(MathF.Min(h / 24f, r / 3f), 1f, 2f);
        px.Paint((x, y) => RoundBox(x, y, 0, 0, w, h, r), Shade(outer, 0.8f));
        px.Paint((x, y) => RoundBox(x, y, 0, 0, w, h - lip, r), outer);
        if (border is not null && borderWidth > 0)
        {
            float bw = borderWidth;
            float ri = MathF.Max(r - bw, 0f);
            px.Paint((x, y) => RoundBox(x, y, bw, bw, w - bw, h - lip - bw, ri), fill);
        }
        return (px, outer);
    }

    /// A flat, smooth-edged disc filling the square; tinted when drawn.
    public static Texture2D Disc(string name, int size, Color fill) => Later(name, size, size, () =>
    {
        var px = new Canvas(size, size);
        px.Paint((x, y) => RoundBox(x, y, 0, 0, size, size, size / 2f), fill);
        return (px, fill);
    });

    public static Texture2D Tile(string name, int size, Color fill, Color edge) => Later(name, size, size, () =>
    {
        var px = new Canvas(size, size);
        DrawTile(px, size, fill, edge);
        return (px, edge);
    });

    /// The four looks of a tile: 0 face, 1 hidden, 2 correct, 3 wrong. They differ in
    /// lightness as well as hue, so they stay apart in grayscale and for red-green colour
    /// blindness: a light face, a lighter-filled correct look with a broad edge and a tick, a
    /// mid hidden look with a broad deep edge, and a dark wrong look with a cross whose number
    /// stands on a light plate. Every number has a light ground to be read on.
    public static Texture2D[] TileLooks(TileColors c)
    {
        int s = TileSize;
        var face = Tile("tile-face", s, c.FaceFill, c.FaceEdge);
        var correct = Later("tile-correct", s, s, () => PaintCorrectTile(s, c));
        var wrong = Later("tile-wrong", s, s, () => PaintWrongTile(s, c));
        return [face, Later("tile-hidden", s, s, () => PaintHiddenTile(c)), correct, wrong];
    }

    // Edge widths over the tile's side: the broad edges darken the hidden and correct looks as
    // a whole, while their middles stay light enough for a black number.
    private const float FaceEdgeShare = 0.025f;
    private const float HiddenEdgeShare = 0.085f;
    private const float CorrectEdgeShare = 0.05f;

    private static (Canvas, Color) PaintHiddenTile(TileColors c)
    {
        int s = TileSize;
        var px = new Canvas(s, s);
        // A mid fill rather than the edge's: after a wrong touch the numbers are shown over
        // this look too, and must still read.
        var (cx, cy) = DrawTile(px, 0f, 0f, s, c.HiddenFill, c.HiddenEdge, HiddenEdgeShare);
        // Four faint dots near the corners mark it as covered and leave the middle, where a
        // number may be shown, clear: they stand above and below the number's place.
        var faint = c.HiddenDots;
        float d = s * 0.28f;
        px.Paint((x, y) => Circle(x, y, cx - d, cy - d, s * 0.035f), faint);
        px.Paint((x, y) => Circle(x, y, cx + d, cy - d, s * 0.035f), faint);
        px.Paint((x, y) => Circle(x, y, cx - d, cy + d, s * 0.035f), faint);
        px.Paint((x, y) => Circle(x, y, cx + d, cy + d, s * 0.035f), faint);
        return (px, c.HiddenFill);
    }

    // The tick stands above the middle, clear of the number, which fills at most the middle
    // 64 % × 42 % of the tile.
    private static (Canvas, Color) PaintCorrectTile(int size, TileColors c)
    {
        float s = size, stroke = 0.024f * s;
        var px = new Canvas(size, size);
        DrawTile(px, 0f, 0f, size, c.CorrectFill, c.CorrectEdge, CorrectEdgeShare);
        px.Paint((x, y) => MathF.Min(
            Segment(x, y, 0.40f * s, 0.175f * s, 0.47f * s, 0.24f * s, stroke),
            Segment(x, y, 0.47f * s, 0.24f * s, 0.61f * s, 0.105f * s, stroke)), c.CorrectEdge);
        return (px, c.CorrectEdge);
    }

    // A dark tile with a light cross above a light plate just the size of the number's place.
    private static (Canvas, Color) PaintWrongTile(int size, TileColors c)
    {
        float s = size, stroke = 0.024f * s;
        var px = new Canvas(size, size);
        DrawTile(px, 0f, 0f, size, c.WrongFill, c.WrongEdge, FaceEdgeShare);
        // A little over the number's place, so its corners round off outside it.
        px.Paint((x, y) => RoundBox(x, y, 0.174f * s, 0.284f * s, 0.826f * s, 0.716f * s, 0.012f * s), c.WrongPlate);
        px.Paint((x, y) => MathF.Min(
            Segment(x, y, 0.425f * s, 0.11f * s, 0.575f * s, 0.235f * s, stroke),
            Segment(x, y, 0.425f * s, 0.235f * s, 0.575f * s, 0.11f * s, stroke)), c.WrongMark);
        return (px, c.WrongEdge);
    }

    /// A thick ring with a dark rim on both sides, so it reads on light and dark alike.
    public static Texture2D Ring(string name, int size, Color color, Color dark) => Later(name, size, size, () =>
    {
        var px = new Canvas(size, size);
        float c = size / 2f, r = size * 0.43f, half = size * 0.045f, rim = size * 0.012f;
        px.Paint((x, y) => Ring(x, y, c, c, r, half + rim), dark);
        px.Paint((x, y) => Ring(x, y, c, c, r, half), color);
        return (px, dark);
    });

    /// A left-pointing arrow on a canvas twice as wide as high, for a plate under it.
    public static Texture2D BackArrow(int size, Color color) => Arrow("back-arrow", size, color);

    /// The back arrow in a colour of its own, for a bare screen.
    public static Texture2D BackArrowDark(int size, Color color) => Arrow("back-arrow-dark", size, color);

    public static Texture2D Speaker(int size, bool withWaves, Color color) =>
        Later(withWaves ? "speaker-on" : "speaker-off", size, size, () => PaintSpeaker(size, withWaves, color));

    private static (Canvas, Color) PaintSpeaker(int size, bool withWaves, Color color)
    {
        float s = size;
        float[] cone = [0.29f * s, 0.39f * s, 0.50f * s, 0.20f * s, 0.50f * s, 0.80f * s, 0.29f * s, 0.61f * s];
        float round = 0.02f * s;
        float stroke = 0.035f * s;
        float cx = 0.50f * s, cy = 0.50f * s;
        float mx = 0.745f * s, arm = 0.1f * s;
        Func<float, float, float> body = (x, y) => MathF.Min(
            RoundBox(x, y, 0.13f * s, 0.38f * s, 0.31f * s, 0.62f * s, round),
            Polygon(x, y, cone) - round);
        Func<float, float, float> shape = withWaves
            ? (x, y) => MathF.Min(body(x, y), MathF.Min(
                Arc(x, y, cx, cy, 0.16f * s, 0.75f, stroke),
                Arc(x, y, cx, cy, 0.28f * s, 0.8f, stroke)))
            : (x, y) => MathF.Min(body(x, y), MathF.Min(
                Segment(x, y, mx - arm, cy - arm, mx + arm, cy + arm, stroke),
                Segment(x, y, mx - arm, cy + arm, mx + arm, cy - arm, stroke)));
        var px = new Canvas(size, size);
        px.Paint(shape, color);
        return (px, color);
    }

    /// Three sliders with their knobs at different places: the options button's icon, in the
    /// sound icon's colour so the two corner buttons read as a pair.
    public static Texture2D Sliders(int size, Color color) => Later("sliders", size, size, () =>
    {
        float s = size, stroke = 0.035f * s, knob = 0.085f * s;
        float[] rows = [0.28f * s, 0.50f * s, 0.72f * s];
        float[] knobs = [0.36f * s, 0.64f * s, 0.44f * s];
        var px = new Canvas(size, size);
        px.Paint((x, y) =>
        {
            float d = float.MaxValue;
            for (int i = 0; i < rows.Length; i++)
            {
                d = MathF.Min(d, Segment(x, y, 0.16f * s, rows[i], 0.84f * s, rows[i], stroke));
                d = MathF.Min(d, Circle(x, y, knobs[i], rows[i], knob));
            }
            return d;
        }, color);
        return (px, color);
    });

    /// A round plate with a ring: a shape no tile has, for what must not be taken for a tile.
    public static Texture2D Plate(string name, int size, Color fill, Color ring) => Later(name, size, size, () =>
    {
        var px = new Canvas(size, size);
        float c = size / 2f, r = size * 0.46f, ringWidth = size * 0.07f;
        px.Paint((x, y) => Circle(x, y, c, c + size * 0.015f, r), new Color(0f, 0f, 0f, 0.16f), 0.03f * size);
        px.Paint((x, y) => Circle(x, y, c, c, r), ring);
        px.Paint((x, y) => Circle(x, y, c, c, r - ringWidth), fill);
        return (px, ring);
    });

    /// A rounded ring with transparent middle: a dark band along the outer edge and a light
    /// one inside it, so the ring stands out on light backgrounds, dark ones and the buttons.
    public static Texture2D FocusRing(string name, int size, int radius, int band, Color dark, Color light) => Later(name, size, size, () =>
    {
        var px = new Canvas(size, size);
        float darkBand = MathF.Round(band * 0.62f);
        px.Paint((x, y) => MathF.Max(RoundBox(x, y, 0, 0, size, size, radius),
            -RoundBox(x, y, darkBand, darkBand, size - darkBand, size - darkBand, radius - darkBand)), dark);
        px.Paint((x, y) => MathF.Max(RoundBox(x, y, darkBand, darkBand, size - darkBand, size - darkBand, radius - darkBand),
            -RoundBox(x, y, band, band, size - band, size - band, radius - band)), light);
        return (px, dark);
    });

    /// The game's icon: the menu's emblem (three by three tiles, those touched in order face
    /// up) on a light rounded plate, for the window, the launcher and the desktop entry.
    public static Texture2D AppIcon(int size) => Later("app-icon", size, size, () =>
    {
        // The icon is the game's in every theme: the light look.
        var c = ThemeColors.Light;
        var px = new Canvas(size, size);
        float s = size, inset = 0.03f * s, radius = 0.2f * s;
        px.Paint((x, y) => RoundBox(x, y, inset, inset + 0.01f * s, s - inset, s - inset + 0.01f * s, radius),
            new Color(0f, 0f, 0f, 0.18f), 0.02f * s);
        px.Paint((x, y) => RoundBox(x, y, inset, inset, s - inset, s - inset, radius), c.PanelEdge);
        var top = c.BackgroundTop;
        var bottom = c.BackgroundBottom;
        float border = MathF.Max(1f, 0.012f * s);
        px.Paint((x, y) => RoundBox(x, y, inset + border, inset + border, s - inset - border, s - inset - border, radius - border),
            y => Lerp(top, bottom, Math.Clamp(y / s, 0f, 1f)));
        // The same pattern as the emblem: the face-up tiles climb from the bottom left.
        bool[] up = [false, false, true, false, true, false, true, false, false];
        int tile = (int)(0.27f * s);
        float grid = 3 * tile, origin = (s - grid) / 2f;
        for (int i = 0; i < 9; i++)
        {
            float ox = origin + i % 3 * tile, oy = origin + i / 3 * tile;
            if (up[i]) DrawTile(px, ox, oy, tile, c.Tiles.FaceFill, c.Tiles.FaceEdge);
            else DrawTile(px, ox, oy, tile, c.Button, c.ButtonPressed);
        }
        return (px, c.PanelEdge);
    });

    /// <paramref name="old"/> painted as <paramref name="fresh"/>, or fresh when there is no old
    /// one yet: a look made again in a theme's colours stays the texture its users hold.
    public static Texture2D Renew(Texture2D? old, Texture2D fresh) => old is null ? fresh : old.Become(fresh);

    public static Texture2D Dim(string name, Color c) => Texture2D.Solid(name, c, 4, 4);

    public static Texture2D VerticalGradient(string name, int w, int h, Color top, Color bottom)
    {
        var t = new Texture2D(name, w, h);
        for (int y = 0; y < h; y++)
        {
            var c = Lerp(top, bottom, h > 1 ? y / (float)(h - 1) : 0f);
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                t.Pixels[i] = c.R8; t.Pixels[i + 1] = c.G8; t.Pixels[i + 2] = c.B8; t.Pixels[i + 3] = c.A8;
            }
        }
        return t;
    }

    private static Texture2D Arrow(string name, int size, Color color)
    {
        int w = size, h = Math.Max(size / 2, 1);
        return Later(name, w, h, () => PaintArrow(w, h, color));
    }

    private static (Canvas, Color) PaintArrow(int w, int h, Color color)
    {
        float u = h;
        float tipX = 0.5f * u, midY = 0.5f * u, head = 0.34f * u, stroke = 0.075f * u;
        var px = new Canvas(w, h);
        px.Paint((x, y) => MathF.Min(
            Segment(x, y, tipX, midY, 1.5f * u, midY, stroke),
            MathF.Min(
                Segment(x, y, tipX, midY, tipX + head, midY - head, stroke),
                Segment(x, y, tipX, midY, tipX + head, midY + head, stroke))), color);
        return (px, color);
    }

    // Returns the centre of the tile's face so patterns can sit on it.
    private static (float X, float Y) DrawTile(Canvas px, int size, Color fill, Color edge) =>
        DrawTile(px, 0f, 0f, size, fill, edge, FaceEdgeShare);

    // A tile of the given size with its top-left corner at (ox, oy) of the canvas.
    private static (float X, float Y) DrawTile(Canvas px, float ox, float oy, int size, Color fill, Color edge,
        float edgeShare = FaceEdgeShare)
    {
        float s = size;
        float margin = 0.03f * s;
        float lip = 0.025f * s;
        float edgeWidth = edgeShare * s;
        float x0 = ox + margin, y0 = oy + margin, x1 = ox + s - margin, y1 = oy + s - margin - 0.01f * s;
        float r = 0.18f * (x1 - x0);
        float drop = 0.012f * s;

        px.Paint((x, y) => RoundBox(x, y, x0, y0 + drop, x1, y1 + drop, r), new Color(0f, 0f, 0f, 0.14f), 0.02f * s);
        px.Paint((x, y) => RoundBox(x, y, x0, y0, x1, y1, r), Shade(edge, 0.8f));
        px.Paint((x, y) => RoundBox(x, y, x0, y0, x1, y1 - lip, r), edge);

        float fx0 = x0 + edgeWidth, fy0 = y0 + edgeWidth, fx1 = x1 - edgeWidth, fy1 = y1 - lip - edgeWidth;
        var top = Lerp(fill, Color.White, 0.15f);
        var bottom = Shade(fill, 0.94f);
        px.Paint(
            (x, y) => RoundBox(x, y, fx0, fy0, fx1, fy1, r - edgeWidth),
            y => Lerp(top, bottom, Math.Clamp((y - fy0) / (fy1 - fy0), 0f, 1f)));
        return ((fx0 + fx1) / 2f, (fy0 + fy1) / 2f);
    }

    /// A texture painted when first shown rather than when made; its shapes are gathered
    /// then too, and painted straight into the target.
    private static Texture2D Later(string name, int w, int h, Func<(Canvas Canvas, Color Matte)> make) =>
        new(name, w, h, rgba =>
        {
            var (canvas, matte) = make();
            canvas.Render(matte, rgba);
        });

    private static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    private static float RoundBox(float px, float py, float x0, float y0, float x1, float y1, float r)
    {
        float hx = (x1 - x0) / 2f, hy = (y1 - y0) / 2f;
        r = MathF.Min(r, MathF.Min(hx, hy));
        float qx = MathF.Abs(px - (x0 + hx)) - (hx - r);
        float qy = MathF.Abs(py - (y0 + hy)) - (hy - r);
        float outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    private static float Circle(float px, float py, float cx, float cy, float r) => Length(px - cx, py - cy) - r;

    private static float Ring(float px, float py, float cx, float cy, float r, float halfWidth) =>
        MathF.Abs(Length(px - cx, py - cy) - r) - halfWidth;

    // A thick line with round caps.
    private static float Segment(float px, float py, float ax, float ay, float bx, float by, float halfWidth)
    {
        float ex = bx - ax, ey = by - ay, wx = px - ax, wy = py - ay;
        float t = Math.Clamp((wx * ex + wy * ey) / (ex * ex + ey * ey), 0f, 1f);
        return Length(wx - ex * t, wy - ey * t) - halfWidth;
    }

    // An arc opening to the right, spanning ±halfAngle radians, with round caps.
    private static float Arc(float px, float py, float cx, float cy, float r, float halfAngle, float halfWidth)
    {
        float across = MathF.Abs(py - cy), along = px - cx;
        var (sin, cos) = MathF.SinCos(halfAngle);
        bool pastCap = cos * across > sin * along;
        float d = pastCap ? Length(across - sin * r, along - cos * r) : MathF.Abs(Length(across, along) - r);
        return d - halfWidth;
    }

    // Exact distance to a closed polygon given as x, y pairs; negative inside.
    private static float Polygon(float px, float py, float[] v)
    {
        int n = v.Length / 2;
        float d = float.MaxValue, sign = 1f;
        for (int i = 0, j = n - 1; i < n; j = i, i++)
        {
            float vix = v[2 * i], viy = v[2 * i + 1], vjx = v[2 * j], vjy = v[2 * j + 1];
            float ex = vjx - vix, ey = vjy - viy, wx = px - vix, wy = py - viy;
            float t = Math.Clamp((wx * ex + wy * ey) / (ex * ex + ey * ey), 0f, 1f);
            float bx = wx - ex * t, by = wy - ey * t;
            d = MathF.Min(d, bx * bx + by * by);
            bool c1 = py >= viy, c2 = py < vjy, c3 = ex * wy > ey * wx;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
        }
        return sign * MathF.Sqrt(d);
    }

    private static float Length(float x, float y) => MathF.Sqrt(x * x + y * y);
}

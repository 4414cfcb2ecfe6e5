using System.Numerics;
using System.Runtime.InteropServices;
using MemoGrid.Platform;
using Raylib_cs;
using GameColor = MemoGrid.Platform.Color;
using GameTexture = MemoGrid.Platform.Texture2D;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace MemoGrid.Desktop;

/// Draws a host frame with raylib: clear, world sprites through the camera, then the
/// draw list in render order. Call between BeginDrawing and EndDrawing.
internal sealed class RaylibRenderer : IDisposable
{
    // A texture not drawn for this many frames goes back to the driver.
    private const int TextureIdleFrames = 600;

    private readonly FontCache mFonts;
    private readonly Dictionary<int, Uploaded> mTextures = new();
    // Looks a frame shows for the first time, painted before it draws into buffers freed once uploaded.
    private readonly List<GameTexture> mNewLooks = new();
    private readonly Dictionary<int, nint> mPainted = new();
    private int mFrame;
    private bool mScissor;
    private Rect mScissorRect;

    public RaylibRenderer(FontCache fonts) => mFonts = fonts;

    public void Draw(RenderFrame frame)
    {
        mFrame++;
        mFonts.BeginFrame();
        PaintNewLooks(frame);
        Raylib.ClearBackground(ToRl(frame.Background));
        DrawSprites(frame);
        DrawList(frame.DrawList);
        SetScissor(false, default);
        FreePainted();
        if (mFrame % TextureIdleFrames == 0) DropIdleTextures();
    }

    /// Each look is painted straight into the buffer it is uploaded from, so only the GPU keeps
    /// its pixels. Several are painted side by side: the first frame shows the speaker, a
    /// button, the emblem and a dialog's window, and one after another they would hold it up.
    private void PaintNewLooks(RenderFrame frame)
    {
        mNewLooks.Clear();
        foreach (var sr in frame.Sprites) NoteNewLook(sr.Sprite?.Texture);
        if (frame.DrawList is { } list)
            for (int i = 0; i < list.Count; i++)
                if (list[i].Kind == DrawKind.Texture) NoteNewLook(list[i].Texture);
        if (mNewLooks.Count > 0) PaintSideBySide();
        mNewLooks.Clear();
    }

    // Kept apart, so the every-frame path above allocates no closure.
    private unsafe void PaintSideBySide()
    {
        var buffers = SideBySidePainter.Paint(mNewLooks,
            static bytes => (nint)NativeMemory.Alloc(bytes), static buffer => NativeMemory.Free((void*)buffer));
        for (int i = 0; i < buffers.Length; i++)
            if (buffers[i] != 0) mPainted[mNewLooks[i].Id] = buffers[i];
    }

    private void NoteNewLook(GameTexture? texture)
    {
        if (texture is null || !texture.CanPaintInto || mTextures.ContainsKey(texture.Id) || mNewLooks.Contains(texture)) return;
        mNewLooks.Add(texture);
    }

    // Each is uploaded where the frame draws it; one the frame did not draw after all goes too.
    private unsafe void FreePainted()
    {
        if (mPainted.Count == 0) return;
        foreach (var buffer in mPainted.Values) NativeMemory.Free((void*)buffer);
        mPainted.Clear();
    }

    private void DrawSprites(RenderFrame frame)
    {
        var camera = frame.Camera;
        var sprites = frame.Sprites;
        for (int i = 0; i < sprites.Count; i++)
        {
            var sr = sprites[i];
            var sprite = sr.Sprite;
            if (sprite is null) continue;
            var b = sr.Bounds;
            // Camera points are bottom-left, y up; raylib draws top-left, y down.
            Vector3 min = camera.WorldToScreenPoint(b.Min);
            Vector3 max = camera.WorldToScreenPoint(b.Max);
            var dest = new Rectangle(min.X, frame.Height - max.Y, max.X - min.X, max.Y - min.Y);
            var tex = Texture(sprite.Texture);
            var src = new Rectangle(0, 0, tex.Width, tex.Height);
            Raylib.DrawTexturePro(tex, src, dest, Vector2.Zero, 0f, ToRl(sr.Tint));
        }
    }

    private void DrawList(DrawList list)
    {
        if (list is null) return;
        ReadOnlySpan<int> order = list.RenderOrder();
        for (int k = 0; k < order.Length; k++)
        {
            ref DrawCommand c = ref list[order[k]];
            SetScissor(c.Clipped, c.Clip);
            switch (c.Kind)
            {
                case DrawKind.Fill:
                    Raylib.DrawRectangleRec(ToRl(c.Rect), ToRl(c.Color));
                    break;
                case DrawKind.Texture:
                    if (c.Texture is not null) DrawTexture(c.Texture, c.Rect, c.Border, c.Corner, c.Color);
                    break;
                case DrawKind.Text:
                    if (c.Text is not null) DrawText(c.Text);
                    break;
                case DrawKind.Line:
                    Raylib.DrawLineEx(c.From, c.To, c.Thickness, ToRl(c.Color));
                    break;
            }
        }
    }

    private void DrawTexture(GameTexture texture, Rect rect, int border, float corner, GameColor tint)
    {
        var tex = Texture(texture);
        var color = ToRl(tint);
        if (border <= 0)
        {
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), ToRl(rect), Vector2.Zero, 0f, color);
            return;
        }
        Span<Rectangle> sources = stackalloc Rectangle[NineSlice.MaxSlices];
        Span<Rectangle> destinations = stackalloc Rectangle[NineSlice.MaxSlices];
        int n = NineSlice.Layout(tex.Width, tex.Height, border, rect, corner, sources, destinations);
        for (int i = 0; i < n; i++)
            Raylib.DrawTexturePro(tex, sources[i], destinations[i], Vector2.Zero, 0f, color);
    }

    /// Glyph by glyph, advancing by the whole-pixel advances the layout used, so every
    /// glyph lands where the managed layout put it.
    private void DrawText(TextLayout layout)
    {
        ReadOnlySpan<GlyphRun> runs = layout.Runs;
        for (int r = 0; r < runs.Length; r++)
        {
            ref readonly GlyphRun run = ref runs[r];
            int size = run.FontSize;
            if (size <= 0) continue;
            Font font = mFonts.Get(run.Bold, size, run.Chars);
            FontFace face = mFonts.Face(run.Bold);
            bool exact = font.BaseSize == size;
            // An exact-size atlas is sharp only on whole pixels.
            float x = exact ? MathF.Round(run.X) : run.X;
            float y = exact ? MathF.Round(run.Y) : run.Y;
            var color = ToRl(run.Color);
            ReadOnlySpan<char> text = run.Chars.Span;
            for (int i = 0; i < text.Length; i++)
            {
                int cp = text[i];
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                    cp = char.ConvertToUtf32(text[i], text[++i]);
                if (cp != ' ' && cp != '\n' && cp != '\t' && mFonts.CanDraw(cp))
                    Raylib.DrawTextCodepoint(font, cp, new Vector2(x, y), size, color);
                x += face.Advance(cp, size);
            }
        }
    }

    private void SetScissor(bool clipped, Rect clip)
    {
        if (clipped == mScissor && (!clipped || clip == mScissorRect)) return;
        if (mScissor) Raylib.EndScissorMode();
        mScissor = clipped;
        mScissorRect = clip;
        if (clipped)
        {
            int x0 = (int)MathF.Floor(clip.X), y0 = (int)MathF.Floor(clip.Y);
            int x1 = (int)MathF.Ceiling(clip.XMax), y1 = (int)MathF.Ceiling(clip.YMax);
            Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
    }

    /// The texture on the GPU, uploaded on first use and again after its pixels change.
    private RlTexture Texture(GameTexture texture)
    {
        if (mTextures.TryGetValue(texture.Id, out var up))
        {
            up.LastUsed = mFrame;
            if (up.Version != texture.Version)
            {
                Raylib.UpdateTexture(up.Texture, texture.Pixels);
                up.Version = texture.Version;
            }
            return up.Texture;
        }
        var tex = mPainted.Remove(texture.Id, out nint painted) ? UploadPainted(painted, texture) : Upload(texture);
        mTextures[texture.Id] = new Uploaded(tex, texture.Version) { LastUsed = mFrame };
        return tex;
    }

    private static unsafe RlTexture Upload(GameTexture texture)
    {
        fixed (byte* pixels = texture.Pixels) return Upload(pixels, texture.Width, texture.Height);
    }

    private static unsafe RlTexture UploadPainted(nint pixels, GameTexture texture)
    {
        try
        {
            return Upload((void*)pixels, texture.Width, texture.Height);
        }
        finally
        {
            NativeMemory.Free((void*)pixels);
        }
    }

    private static unsafe RlTexture Upload(void* pixels, int width, int height)
    {
        var image = new Image
        {
            Data = pixels,
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        // Stretched textures must not pick up their opposite edge when filtered.
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    private void DropIdleTextures()
    {
        foreach (var (id, up) in mTextures)
        {
            if (mFrame - up.LastUsed < TextureIdleFrames) continue;
            Raylib.UnloadTexture(up.Texture);
            mTextures.Remove(id);
        }
    }

    private static RlColor ToRl(GameColor c) => new(c.R8, c.G8, c.B8, c.A8);

    private static Rectangle ToRl(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    public void Dispose()
    {
        foreach (var up in mTextures.Values) Raylib.UnloadTexture(up.Texture);
        mTextures.Clear();
        FreePainted();
    }

    private sealed class Uploaded(RlTexture texture, int version)
    {
        public readonly RlTexture Texture = texture;
        public int Version = version;
        public int LastUsed;
    }
}

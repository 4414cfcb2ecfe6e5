namespace MemoGrid.Platform;

/// Tells whether a frame draws exactly what the frame before it drew: the same interface
/// commands, the same world sprites, the same camera and screen. Two equal frames in a row
/// mean both of the window's buffers hold the picture, so the loop may wait for an event
/// instead of drawing it again. Keeps a copy of the last frame; allocates only when a frame
/// holds more than any before it.
internal sealed class FrameStillness
{
    private DrawCommand[] mCommands = new DrawCommand[256];
    private int[] mTextureVersions = new int[256];
    // A live text's layout changes in place: its version tells.
    private int[] mTextVersions = new int[256];
    private int mCommandCount = -1;

    private SpriteShot[] mSprites = new SpriteShot[64];
    private int mSpriteCount = -1;

    private int mWidth, mHeight;
    private Color mBackground;
    private float mCameraSize;
    private Rect mViewport;

    /// Compares the frame with the last one and then remembers it.
    public bool Observe(RenderFrame frame)
    {
        bool same = frame.Width == mWidth && frame.Height == mHeight && frame.Background == mBackground
            && frame.Camera.OrthographicSize == mCameraSize && frame.Camera.Viewport == mViewport;
        mWidth = frame.Width;
        mHeight = frame.Height;
        mBackground = frame.Background;
        mCameraSize = frame.Camera.OrthographicSize;
        mViewport = frame.Camera.Viewport;
        same &= ObserveCommands(frame.DrawList);
        same &= ObserveSprites(frame.Sprites);
        return same;
    }

    private bool ObserveCommands(DrawList list)
    {
        int n = list.Count;
        bool same = n == mCommandCount;
        if (mCommands.Length < n)
        {
            mCommands = new DrawCommand[Math.Max(n, mCommands.Length * 2)];
            mTextureVersions = new int[mCommands.Length];
            mTextVersions = new int[mCommands.Length];
            same = false;
        }
        for (int i = 0; i < n; i++)
        {
            ref var c = ref list[i];
            int version = c.Texture?.Version ?? 0;
            int textVersion = c.Text?.Version ?? 0;
            if (same && !(c.SameAs(in mCommands[i]) && version == mTextureVersions[i] && textVersion == mTextVersions[i]))
                same = false;
            mCommands[i] = c;
            mTextureVersions[i] = version;
            mTextVersions[i] = textVersion;
        }
        // Drop the references the old frame held beyond the new one's end.
        if (mCommandCount > n) Array.Clear(mCommands, n, mCommandCount - n);
        mCommandCount = n;
        return same;
    }

    private bool ObserveSprites(List<SpriteRenderer> sprites)
    {
        int n = sprites.Count;
        bool same = n == mSpriteCount;
        if (mSprites.Length < n)
        {
            mSprites = new SpriteShot[Math.Max(n, mSprites.Length * 2)];
            same = false;
        }
        for (int i = 0; i < n; i++)
        {
            var r = sprites[i];
            var shot = new SpriteShot(r, r.Sprite, r.Sprite?.Texture.Version ?? 0, r.Tint, r.Bounds);
            if (same && shot != mSprites[i]) same = false;
            mSprites[i] = shot;
        }
        if (mSpriteCount > n) Array.Clear(mSprites, n, mSpriteCount - n);
        mSpriteCount = n;
        return same;
    }

    private readonly record struct SpriteShot(SpriteRenderer Renderer, Sprite? Sprite, int TextureVersion, Color Tint, Bounds Bounds);
}

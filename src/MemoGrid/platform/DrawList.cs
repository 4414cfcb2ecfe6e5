namespace MemoGrid.Platform;

/// The commands of one interface pass. Reused from frame to frame so recording does not allocate.
public sealed class DrawList
{
    private DrawCommand[] mItems = new DrawCommand[256];
    private int[] mOrder = new int[256];
    private readonly Comparison<int> mCompare;

    public int Count { get; private set; }

    public DrawList() => mCompare = CompareIndices;

    public ref DrawCommand this[int index] => ref mItems[index];

    internal void Clear() => Count = 0;

    internal ref DrawCommand Add()
    {
        if (Count == mItems.Length)
        {
            Array.Resize(ref mItems, Count * 2);
            Array.Resize(ref mOrder, Count * 2);
        }
        ref var c = ref mItems[Count];
        c = default;
        c.Order = Count;
        Count++;
        return ref c;
    }

    /// Indices in render order: by layer, then higher depth first, then call order.
    public ReadOnlySpan<int> RenderOrder()
    {
        for (int i = 0; i < Count; i++) mOrder[i] = i;
        new Span<int>(mOrder, 0, Count).Sort(mCompare);
        return new ReadOnlySpan<int>(mOrder, 0, Count);
    }

    private int CompareIndices(int a, int b)
    {
        ref var x = ref mItems[a];
        ref var y = ref mItems[b];
        if (x.Layer != y.Layer) return ((int)x.Layer).CompareTo((int)y.Layer); // no boxing
        if (x.Depth != y.Depth) return y.Depth.CompareTo(x.Depth);
        return x.Order.CompareTo(y.Order);
    }

    /// Finds the first text command whose caption, or live text, equals <paramref name="caption"/>; -1 if none.
    public int FindText(string caption)
    {
        for (int i = 0; i < Count; i++)
        {
            ref var c = ref mItems[i];
            if (c.Kind != DrawKind.Text) continue;
            if (c.mCaption == caption || (c.mCaption is null && c.Text?.Source is { } live && live.Chars.SequenceEqual(caption)))
                return i;
        }
        return -1;
    }
}

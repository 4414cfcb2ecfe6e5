using System.Runtime.ExceptionServices;
using GameTexture = MemoGrid.Platform.Texture2D;

namespace MemoGrid.Desktop;

/// Paints looks side by side on workers, each straight into a native buffer of its own.
internal static class SideBySidePainter
{
    /// The buffer each look was painted into, or zero where it painted nothing (its buffer
    /// freed). A painter that throws has every buffer freed, once all the others are done
    /// with theirs, and its exception goes on.
    public static unsafe nint[] Paint(IReadOnlyList<GameTexture> looks, Func<nuint, nint> alloc, Action<nint> free)
    {
        var buffers = new nint[looks.Count];
        var painted = new bool[buffers.Length];
        var tasks = new Task[Math.Max(0, looks.Count - 1)];
        Exception? failure = null;
        void PaintOne(int i)
        {
            var look = looks[i];
            painted[i] = look.TryPaintInto(new Span<byte>((void*)buffers[i], look.Width * look.Height * 4));
        }
        try
        {
            for (int i = 0; i < buffers.Length; i++)
                buffers[i] = alloc((nuint)(looks[i].Width * looks[i].Height * 4));
            for (int i = 1; i < buffers.Length; i++)
            {
                int k = i;
                tasks[i - 1] = Task.Run(() => PaintOne(k));
            }
            if (buffers.Length > 0) PaintOne(0);
        }
        catch (Exception e)
        {
            failure = e;
        }
        // No buffer goes while a worker may still write into it.
        foreach (var task in tasks)
        {
            if (task is null) continue;
            try { task.Wait(); }
            catch (AggregateException e) { failure ??= e.InnerException ?? e; }
        }
        for (int i = 0; i < buffers.Length; i++)
        {
            if (buffers[i] == 0 || (painted[i] && failure is null)) continue;
            free(buffers[i]);
            buffers[i] = 0;
        }
        if (failure is not null) ExceptionDispatchInfo.Throw(failure);
        return buffers;
    }
}

using System.Collections.Concurrent;

namespace MemoGrid.Platform;

/// Brings work from other threads (advert events, downloads) onto the frame loop's
/// thread, where it runs between steps, one item at a time.
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> mQueue = new();
    private readonly Action? mPosted;

    /// <paramref name="posted"/> runs on the posting thread after each post.
    public MainThreadQueue(Action? posted = null) => mPosted = posted;

    /// Safe from any thread.
    public void Post(Action action)
    {
        mQueue.Enqueue(action ?? throw new ArgumentNullException(nameof(action)));
        mPosted?.Invoke();
    }

    public int Pending => mQueue.Count;

    /// Runs what was queued before the call; items posted while draining wait for the next frame.
    internal void Drain()
    {
        int n = mQueue.Count;
        while (n-- > 0 && mQueue.TryDequeue(out var a)) a();
    }
}

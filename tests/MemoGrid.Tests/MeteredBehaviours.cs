using MemoGrid.Platform;

namespace MemoGrid.Tests;

/// Runs the steps of the behaviours it wraps, on its own object, and counts what those
/// steps allocate, and nothing else of the frame.
public sealed class MeteredBehaviours(params Behaviour[] inner) : Behaviour
{
    public bool Measuring;
    public long Bytes;

    protected internal override void Awake()
    {
        foreach (var b in inner) b.GameObject = GameObject;
    }

    protected internal override void Start()
    {
        foreach (var b in inner) b.Start();
    }

    protected internal override void Update()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var b in inner) b.Update();
        if (Measuring) Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    protected internal override void OnGUI()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var b in inner) b.OnGUI();
        if (Measuring) Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }
}

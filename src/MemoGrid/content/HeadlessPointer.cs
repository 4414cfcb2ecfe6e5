using MemoGrid.Platform;

namespace MemoGrid.Content;

/// Points with the headless backend's scripted pointer.
public sealed class HeadlessPointer : IPointerDriver
{
    private readonly HeadlessBackend mBackend;

    public HeadlessPointer(HeadlessBackend backend) => mBackend = backend;

    public void MovePointer(float x, float y) => mBackend.MovePointer(x, y);
    public void PressPointer() => mBackend.PressPointer();
    public void ReleasePointer() => mBackend.ReleasePointer();
}

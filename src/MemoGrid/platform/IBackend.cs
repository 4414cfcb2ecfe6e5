namespace MemoGrid.Platform;

/// What the host needs of a window system: input in, pictures and sound out.
public interface IBackend : IDisposable
{
    /// False for the headless backend, which draws nothing.
    bool HasWindow { get; }

    IAudioOutput Audio { get; }

    /// Reads window events into <paramref name="input"/> (screen size, frame time, pointer, keys).
    void BeginFrame(FrameInput input);

    /// Draws the frame: clear, world sprites through the camera, then the draw list in render order.
    /// A window that still shows the last frame may leave a <see cref="RenderFrame.Unchanged"/>
    /// one undrawn; when <see cref="RenderFrame.Still"/> is set it may then wait for the next
    /// event (input, a resize, <see cref="Wake"/>) or until <see cref="RenderFrame.WakeIn"/>.
    void Render(RenderFrame frame);

    /// Ends such a wait early. Safe from any thread; does nothing where nothing waits.
    void Wake() { }
}

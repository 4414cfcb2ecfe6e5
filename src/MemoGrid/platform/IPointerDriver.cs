namespace MemoGrid.Platform;

/// Moves and presses the pointer the way a player's hand would, for the demo player; a
/// backend that can be pointed offers it.
/// Positions are interface pixels from the top-left corner; a press or release takes
/// effect in the next frame, as a real one does.
public interface IPointerDriver
{
    void MovePointer(float x, float y);
    void PressPointer();
    void ReleasePointer();
}

using System.Numerics;

namespace MemoGrid.Platform;

/// Input of the current frame on this thread's host. Positions are pixels from the bottom-left corner, y up.
public static class Input
{
    public static int TouchCount => Host.Current.Input.TouchCount;
    public static Touch GetTouch(int index) => Host.Current.Input.GetTouch(index);
    /// The primary button (0) was pressed this frame.
    public static bool GetMouseButtonDown(int button) => Host.Current.Input.GetMouseButtonDown(button);
    public static Vector3 MousePosition => Host.Current.Input.MousePosition;
    /// The key was pressed this frame.
    public static bool GetKeyDown(KeyCode key) => Host.Current.Input.GetKeyDown(key);
}

using System.Numerics;

namespace MemoGrid.Platform;

/// Input of the current frame. Positions are pixels from the bottom-left corner, y up.
public static class Input
{
    public static int TouchCount => Host.Current.Input.TouchCount;
    public static Touch GetTouch(int index) => Host.Current.Input.GetTouch(index);
    /// The primary button (0) was pressed this frame.
    public static bool GetMouseButtonDown(int button) => button == 0 && Host.Current.Input.MouseButtonDown;
    /// The primary button (0) is held down.
    public static bool GetMouseButton(int button) => button == 0 && Host.Current.Input.MouseButtonHeld;
    public static Vector3 MousePosition
    {
        get
        {
            var p = Host.Current.Input.MousePosition;
            return new Vector3(p.X, p.Y, 0);
        }
    }
    /// The key was pressed this frame, with or without modifiers.
    public static bool GetKeyDown(KeyCode key) => Host.Current.Input.KeyDown(key);
    /// A press of this frame matches one of the bindings (modifiers exactly).
    public static bool GetKeyDown(KeyBinding[] bindings) => Host.Current.Input.KeyDown(bindings);
    /// Key presses of this frame, in the order they happened.
    public static int KeyCount => Host.Current.Input.KeyCount;
    public static KeyPress GetKey(int index) => Host.Current.Input.GetKey(index);
}

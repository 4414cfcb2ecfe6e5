using System.Numerics;

namespace MemoGrid.Platform;

/// Input of the current frame on this thread's host. Positions are pixels from the bottom-left corner, y up.
public static class Input
{
    public static int TouchCount => Host.Current.Input.TouchCount;
    public static Touch GetTouch(int index) => Host.Current.Input.GetTouch(index);
    /// The primary button (0) was pressed this frame.
    public static bool GetMouseButtonDown(int button) => Host.Current.Input.GetMouseButtonDown(button);
    /// The primary button (0) is held down.
    public static bool GetMouseButton(int button) => Host.Current.Input.GetMouseButton(button);
    public static Vector3 MousePosition => Host.Current.Input.MousePosition;
    /// The key was pressed this frame, with or without modifiers.
    public static bool GetKeyDown(KeyCode key) => Host.Current.Input.GetKeyDown(key);
    /// A press of this frame matches one of the bindings (modifiers exactly).
    public static bool GetKeyDown(KeyBinding[] bindings) => Host.Current.Input.GetKeyDown(bindings);
    /// Key presses of this frame, in the order they happened.
    public static int KeyCount => Host.Current.Input.KeyCount;
    public static KeyPress GetKey(int index) => Host.Current.Input.GetKey(index);
}

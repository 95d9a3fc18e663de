/*
 * Gives game code static access to the current runtime's input by forwarding to its InputState;
 * nothing is stored here, so answers change when that state is polled or another runtime becomes
 * current.
 */
using System.Numerics;

namespace Engine.Input;

/// <summary>The input of the current frame.</summary>
public static class Input
{
    private static InputState State => Runtime.Current.Input;

    public static Vector2 MousePosition => State.MousePosition;

    public static Vector2 ScrollDelta => State.ScrollDelta;

    public static int TouchCount => State.TouchCount;

    public static string TypedText => State.TypedText;

    /// <summary>
    /// Polling reads this when it builds the touch list, so a change shows from the next poll on.
    /// </summary>
    public static bool MultiTouchEnabled
    {
        get => State.MultiTouchEnabled;
        set => State.MultiTouchEnabled = value;
    }

    public static Vector3 UserAcceleration => State.UserAcceleration;

    public static Touch GetTouch(int index) => State.GetTouch(index);

    public static bool GetMouseButton(int button) => State.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    public static bool GetKey(KeyCode key) => State.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);

    /// <summary>
    /// Throws ArgumentException for a name the state does not know.
    /// </summary>
    public static float GetAxis(string name) => State.GetAxis(name);
}

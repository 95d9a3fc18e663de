using System.Runtime.InteropServices;
using Engine.Desktop.Windowing;
using Raylib_cs;

namespace Engine.Desktop.Input;

/// <summary>
/// Every pointer, key, text and wheel event of the window as the window library delivers it, in
/// order. raylib keeps only the state at the end of each frame (a press and a release inside one
/// frame leave no trace, and its own event recording samples the same state), so this installs
/// callbacks of its own in the window library raylib links in, found through
/// <see cref="NativeSymbols"/>; each records the event and passes it on to raylib's callback, which
/// keeps raylib's own state as it was. One window at a time.
/// </summary>
internal sealed unsafe class WindowEventHook : IDisposable
{
    private static readonly string[] Setters =
    [
        "glfwSetCursorPosCallback",
        "glfwSetMouseButtonCallback",
        "glfwSetKeyCallback",
        "glfwSetCharCallback",
        "glfwSetScrollCallback",
    ];

    private static WindowEventHook? _active;

    private readonly nint _window;
    private readonly nint[] _setters;
    private readonly List<WindowEvent> _events = new(256);
    private readonly delegate* unmanaged<nint, double, double, void> _cursorPos;
    private readonly delegate* unmanaged<nint, int, int, int, void> _mouseButton;
    private readonly delegate* unmanaged<nint, int, int, int, int, void> _key;
    private readonly delegate* unmanaged<nint, uint, void> _char;
    private readonly delegate* unmanaged<nint, double, double, void> _scroll;
    private double _x;
    private double _y;

    private WindowEventHook(nint window, nint[] setters)
    {
        _window = window;
        _setters = setters;
        var start = Raylib.GetMousePosition();
        (_x, _y) = (start.X, start.Y);
        _active = this;
        _cursorPos = (delegate* unmanaged<nint, double, double, void>)Set(0, (nint)(delegate* unmanaged<nint, double, double, void>)&OnCursorPos);
        _mouseButton = (delegate* unmanaged<nint, int, int, int, void>)Set(1, (nint)(delegate* unmanaged<nint, int, int, int, void>)&OnMouseButton);
        _key = (delegate* unmanaged<nint, int, int, int, int, void>)Set(2, (nint)(delegate* unmanaged<nint, int, int, int, int, void>)&OnKey);
        _char = (delegate* unmanaged<nint, uint, void>)Set(3, (nint)(delegate* unmanaged<nint, uint, void>)&OnChar);
        _scroll = (delegate* unmanaged<nint, double, double, void>)Set(4, (nint)(delegate* unmanaged<nint, double, double, void>)&OnScroll);
    }

    /// <summary>Events since the last <see cref="Clear"/>, in order.</summary>
    public IReadOnlyList<WindowEvent> Events => _events;

    /// <summary>Hooks the open window, or gives the reason it cannot.</summary>
    public static WindowEventHook? TryInstall(out string reason)
    {
        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0)
        {
            reason = "no window is open";
            return null;
        }

        if (!NativeSymbols.TryResolve(Setters, out var setters, out reason))
        {
            return null;
        }

        _active?.Dispose();
        return new WindowEventHook(window, setters);
    }

    public void Clear() => _events.Clear();

    /// <summary>Gives raylib its callbacks back.</summary>
    public void Dispose()
    {
        if (_active != this)
        {
            return;
        }

        Set(0, (nint)_cursorPos);
        Set(1, (nint)_mouseButton);
        Set(2, (nint)_key);
        Set(3, (nint)_char);
        Set(4, (nint)_scroll);
        _active = null;
    }

    private nint Set(int setter, nint callback) => ((delegate* unmanaged<nint, nint, nint>)_setters[setter])(_window, callback);

    private void Record(WindowEventKind kind, int code, int action) => _events.Add(new WindowEvent(kind, code, action, _x, _y));

    [UnmanagedCallersOnly]
    private static void OnCursorPos(nint window, double x, double y)
    {
        if (_active is { } hook)
        {
            (hook._x, hook._y) = (x, y);
            hook.Record(WindowEventKind.CursorMoved, 0, 0);
            if (hook._cursorPos != null)
            {
                hook._cursorPos(window, x, y);
            }
        }
    }

    [UnmanagedCallersOnly]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (_active is { } hook)
        {
            hook.Record(WindowEventKind.MouseButton, button, action);
            if (hook._mouseButton != null)
            {
                hook._mouseButton(window, button, action, mods);
            }
        }
    }

    [UnmanagedCallersOnly]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (_active is { } hook)
        {
            hook.Record(WindowEventKind.Key, key, action);
            if (hook._key != null)
            {
                hook._key(window, key, scancode, action, mods);
            }
        }
    }

    [UnmanagedCallersOnly]
    private static void OnChar(nint window, uint codepoint)
    {
        if (_active is { } hook)
        {
            hook.Record(WindowEventKind.Character, (int)codepoint, WindowEvent.Press);
            if (hook._char != null)
            {
                hook._char(window, codepoint);
            }
        }
    }

    [UnmanagedCallersOnly]
    private static void OnScroll(nint window, double x, double y)
    {
        if (_active is { } hook)
        {
            hook._events.Add(new WindowEvent(WindowEventKind.Scrolled, 0, 0, x, y));
            if (hook._scroll != null)
            {
                hook._scroll(window, x, y);
            }
        }
    }
}

namespace Engine.Desktop.Input;

/// <summary>
/// One event as the window library reported it: the cursor in window units from the top-left at
/// that moment, and the button, key (window library code) or character with its action
/// (0 release, 1 press, 2 repeat). For a scroll, X and Y are the wheel's offsets.
/// </summary>
internal readonly record struct WindowEvent(WindowEventKind Kind, int Code, int Action, double X, double Y)
{
    public const int Release = 0;
    public const int Press = 1;
    public const int Repeat = 2;
}

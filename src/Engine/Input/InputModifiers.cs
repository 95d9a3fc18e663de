namespace Engine.Input;

/// <summary>Modifier keys held when an input event happened.</summary>
[Flags]
public enum InputModifiers : byte
{
    None = 0,
    Shift = 1,
    Control = 2,
    Alt = 4,
}

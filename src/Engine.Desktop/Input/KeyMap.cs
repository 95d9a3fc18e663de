/*
 * Translates raylib key numbers into engine key codes from one hand-written pair list, built once
 * when the type initialises. The event path looks up single keys through an array indexed by key
 * number, while per-frame sampling walks the pair list itself, so a key added to the list reaches
 * both.
 */
using Engine.Input;
using Raylib_cs;

namespace Engine.Desktop.Input;

/// <summary>The window library's keys as engine key codes.</summary>
public static class KeyMap
{
    private static readonly (KeyboardKey Key, KeyCode Code)[] Pairs = Build();
    /// <summary>
    /// Must stay below Pairs: static initialisers run in textual order, and Index would otherwise
    /// receive null.
    /// </summary>
    private static readonly KeyCode[] ByKey = Index(Pairs);

    /// <summary>Every mapped pair; keys without an engine code are left out.</summary>
    public static IReadOnlyList<(KeyboardKey Key, KeyCode Code)> All => Pairs;

    /// <summary>
    /// The uint cast turns a negative key into a huge number, so one comparison rejects both ends:
    /// -1 becomes 4294967295 and gives None.
    /// </summary>
    public static KeyCode ToKeyCode(KeyboardKey key) => (uint)key < (uint)ByKey.Length ? ByKey[(int)key] : KeyCode.None;

    private static (KeyboardKey, KeyCode)[] Build()
    {
        // Several keys may share a code, as both Enter keys do with Return.
        var list = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Backspace, KeyCode.Backspace),
            (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.KpEnter, KeyCode.Return),
            (KeyboardKey.Escape, KeyCode.Escape),
            (KeyboardKey.Space, KeyCode.Space),
            (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Up, KeyCode.UpArrow),
            (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow),
            (KeyboardKey.Insert, KeyCode.Insert),
            (KeyboardKey.Home, KeyCode.Home),
            (KeyboardKey.End, KeyCode.End),
            (KeyboardKey.PageUp, KeyCode.PageUp),
            (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftShift, KeyCode.LeftShift),
            (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftControl, KeyCode.LeftControl),
            (KeyboardKey.RightAlt, KeyCode.RightAlt),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt),
        };

        // The three loops rely on both enums numbering these runs consecutively.
        for (var i = 0; i < 10; i++)
        {
            list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        }

        for (var i = 0; i < 26; i++)
        {
            list.Add((KeyboardKey.A + i, KeyCode.A + i));
        }

        for (var i = 0; i < 12; i++)
        {
            list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        }

        return [.. list];
    }

    /// <summary>
    /// The highest mapped key, RightAlt at 346, gives 347 slots; unmapped slots keep the enum's
    /// zero value, and a repeated key takes its last code.
    /// </summary>
    private static KeyCode[] Index((KeyboardKey Key, KeyCode Code)[] pairs)
    {
        var byKey = new KeyCode[pairs.Max(p => (int)p.Key) + 1];
        foreach (var (key, code) in pairs)
        {
            byKey[(int)key] = code;
        }

        return byKey;
    }
}

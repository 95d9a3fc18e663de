using Host.UI;

namespace Host.ScriptComponents;

public static partial class GameNimboProxy
{
    /// <summary>Switches the blur layer off and on again, so it captures the next rendered frame.</summary>
    public static void ResetBlur() => BlurEffectLayer.Rearm();
}

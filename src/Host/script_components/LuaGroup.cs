using Engine.Scene;

namespace Host.ScriptComponents;

/// <summary>Layout data the scripts read: a set of UI rectangles and coefficients that go with them.</summary>
public sealed class LuaGroup : Component
{
    public RectTransform[] rectTransforms = [];
    public float[] coe = [];
}

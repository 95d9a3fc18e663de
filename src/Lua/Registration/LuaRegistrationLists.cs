using System.Numerics;
using Engine.Input;
using Engine.Loop;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;
using Engine.Services;
using Lua.Binding;

namespace Lua.Registration;

/// <summary>
/// The classes scripts see, registered in this order at start. Adding a class is one line; the
/// binding generator writes its wrapper at build time. Enums used by these classes are published
/// with them. The host project keeps its own custom list the same way.
/// </summary>
internal static class LuaRegistrationLists
{
    [LuaBindingList(LuaBindingListKind.Engine)]
    internal static readonly Type[] Engine =
    [
        typeof(EngineObject),
        typeof(SceneObject),
        typeof(Component),
        typeof(Transform),
        typeof(RectTransform),
        typeof(Scene),
        typeof(Vector2),
        typeof(Vector3),
        typeof(Vector4),
        typeof(Quaternion),
        typeof(Color),
        typeof(Color32),
        typeof(Rect),
        typeof(RectInt),
        typeof(Rotation),
        typeof(Time),
        typeof(Input),
        typeof(Touch),
        typeof(Screen),
        typeof(Application),
        typeof(Log),
        typeof(Camera),
        typeof(Material),
        typeof(Shader),
        typeof(Texture),
        typeof(Texture2D),
        typeof(RenderTexture),
        typeof(ByteBuffer),
    ];

    /// <summary>The UI toolkit (src/Engine/UI): one <c>typeof</c> line per control as it lands.</summary>
    [LuaBindingList(LuaBindingListKind.UserInterface)]
    internal static readonly Type[] UserInterface = [];

    [LuaBindingList(LuaBindingListKind.Advertising)]
    internal static readonly Type[] Advertising = [];

    /// <summary>
    /// Host classes by name until they exist; the generator reports each one not bound yet (LUAB001).
    /// The host project binds them from its own list once written.
    /// </summary>
    [LuaBindingList(LuaBindingListKind.Custom)]
    internal static readonly string[] Custom =
    [
        "GameNimboProxy",
        "LuaCell",
    ];
}

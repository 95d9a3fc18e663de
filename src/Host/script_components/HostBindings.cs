using Lua.Binding;

namespace Host.ScriptComponents;

/// <summary>
/// The host classes scripts see, in registration order. Names are C# type names read with this
/// file's usings; one that names no type, or a type that cannot be bound, fails the build.
/// </summary>
internal static class HostBindings
{
    [LuaBindingList(LuaBindingListKind.Custom)]
    internal static readonly string[] Custom =
    [
        "ScrollableAreaController",
        "ScrollableCell",
        "gEventTriggerType",
        "GameNimboProxy",
        "EffectSpineAction",
        "LuaSpinePlayAction",
        "AudioManager",
        "ResManager",
        "TimerManager",
        "DownAssetsPanel",
        "MaterialManager",
        "MsgManager",
        "DoTweenProxy",
        "LuaCell",
        "LuaDotweenPathItem",
        "LuaDotweenPathItemNor",
        "LuaDotweenPathItemNorForWar",
        "Utils",
        "LuaAnimatorEvent",
        "LuaCollision2D",
        "LuaOnParticleSystemEnd",
        "LuaPlayableDirector",
        "LuaSpine",
        "LuaTrigger2D",
        "UserCenter",
        "UpLoadDataWithoutRoleClass",
        "Maze3dUtil",
        "Maze3dSlotGizmos",
        "MoviePlayer",
        "MyLineList",
        "ParticleSystemCollisionHandler",
        "BuglyManager",
        "ByteDanceAppLog",
        "NBAntiAddictionManager",
        "NBCombineBridgeManager",
        "NBPrivacyManager",
        "NBServiceManager",
        "GDTManager",
        "GravitySDKManager",
        "JPushManager",
        "KVRShareSDK",
        "SobotManager",
        "ThinkingAnalyticsManager",
        "TrackingManager",
        "ActMusicPlayTrackSignal",
        "BlurRawImage",
        "LuaEventTriggerBase",
        "CardItem",
        "CustomMoveWithCurve",
        "GamePlatformTools",
        "ShakePhone",
        "EmojiText",
        "SceneUiBind",
        "ToggleChecker",
        "WarSpriteResources",
        "Lua.Debugging.DebugObjectReference",
        "Lua.Debugging.DebugObjectItem",
        "Lua.Debugging.DebugObjectFormatter",
        "Engine.UI.ListView",
        "ScrollViewExtension",
        "System.Collections.Generic.List<int>",
        "System.String",

        // Beyond the classes above, so their order stays as the scripts expect: the rhythm
        // screen's scoreboard, and the list variants and scroll helpers the screens drive.
        "ActMusicManager",
        "SamsaraScrollable",
        "XianShuWenShiScrollable",
        "DazuScrollRect",
        "ScrollViewSnap",
        "ScrollRectDragEventPass",
        "AutoFadeScrollBar",
        "AutoScrollContent",
    ];
}

using Engine.Content;
using Engine.Services;

namespace Host.Sdk;

/// <summary>
/// The one place where the host crosses into the publisher SDK's native side. The desktop takes
/// the phone's branch, so every general call reaches the installed bridge; the iOS entry keeps
/// its own behaviour and never leaves the host.
/// </summary>
public static class PlatformUtil
{
    internal const string DefaultLanguage = "Engine (C#) + Lua 5.4";
    internal const string DefaultVersion = "Version Error";

    /// <summary>The general call; forwards to the phone's branch.</summary>
    public static string CallFunc(string sdkName, string funcName, NBSDKJsonData? info) =>
        CallFunc_Android(sdkName, funcName, info);

    /// <summary>Calls a module function with <paramref name="info"/> as JSON ("" when absent) and returns the bridge's text.</summary>
    public static string CallFunc_Android(string sdkName, string funcName, NBSDKJsonData? info)
    {
        var argument = ArgumentText(info);
        var bridge = NativeSdkBridge.Current;
        if (bridge is null)
        {
            Log.Warning($"SDK call {sdkName}.{funcName} dropped: no native bridge installed");
            return "";
        }

        return bridge.NBSDKBridgeCallFunc(sdkName, funcName, argument);
    }

    /// <summary>Initialises a module with <paramref name="info"/> as JSON ("" when absent); the function name is not sent.</summary>
    public static void CallFunc_Init(string sdkName, string funcName, NBSDKJsonData? info)
    {
        var argument = ArgumentText(info);
        var bridge = NativeSdkBridge.Current;
        if (bridge is null)
        {
            Log.Warning($"SDK init of {sdkName} ({funcName}) dropped: no native bridge installed");
            return;
        }

        bridge.NBSDKBridgeDoInit(sdkName, argument);
    }

    /// <summary>Writes <paramref name="info"/> into its JSON cache and returns "" without reaching the native side.</summary>
    public static string CallFunc_IOS(string sdkName, string funcName, NBSDKJsonData? info)
    {
        info?.ToJson();
        return "";
    }

    /// <summary>
    /// Registers a module's bridge version, read from the packaged JSON resource
    /// <paramref name="versionPath"/>. Members that are absent, or a resource that is missing or not
    /// an object, fall back to <paramref name="defaultModuleName"/>, "Version Error" and the host's
    /// engine and scripting language.
    /// </summary>
    public static void RegistModule(string versionPath, string sdkName, string registFunc, string defaultModuleName)
    {
        var packaged = ReadVersionResource(versionPath);
        var registration = new NBSDKJsonData();
        registration["module"] = OrDefault(packaged?["module"], defaultModuleName);
        registration["version"] = OrDefault(packaged?["version"], DefaultVersion);
        registration["language"] = OrDefault(packaged?["language"], DefaultLanguage);
        CallFunc(sdkName, registFunc, registration);
    }

    // Writing the value also keeps its text in the value's cache.
    private static string ArgumentText(NBSDKJsonData? info) => info?.ToJson() ?? "";

    private static NBSDKJsonData? ReadVersionResource(string versionPath)
    {
        var text = PackagedResources.LoadText(versionPath);
        var value = NBSDKJsonMapper.ToObject(text);
        if (value?.GetJsonType() == NBSDKJsonType.Object)
        {
            return value;
        }

        Log.Warning(text is null
            ? $"SDK version resource '{versionPath}' is missing; registering the defaults"
            : $"SDK version resource '{versionPath}' is not a JSON object; registering the defaults");
        return null;
    }

    private static string OrDefault(NBSDKJsonData? member, string fallback)
    {
        var text = member?.ToString();
        return string.IsNullOrEmpty(text) ? fallback : text;
    }
}

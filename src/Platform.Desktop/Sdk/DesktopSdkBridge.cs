using Engine.Services;
using Host.Sdk;

namespace Platform.Desktop.Sdk;

/// <summary>
/// The desktop's native side of the publisher SDK: routes each init and call to the module
/// registered under its name. Modules answer through <see cref="Answers"/>. A call to an unknown
/// module or function, or one that fails, is logged as an error and returns "". Main thread only.
/// </summary>
public sealed class DesktopSdkBridge : INBSDKBridge
{
    private readonly Dictionary<string, DesktopSdkModule> _modules = new(StringComparer.Ordinal);

    public DesktopSdkBridge()
    {
        Register(PingModule.ModuleName, new PingModule(Answers));
    }

    /// <summary>The delivery of answers to callback objects, shared by the modules.</summary>
    public SdkCallbackSender Answers { get; } = new();

    /// <summary>Plugs a module in under its name, replacing any module of that name.</summary>
    public void Register(string moduleName, DesktopSdkModule module) => _modules[moduleName] = module;

    public DesktopSdkModule? GetModule(string moduleName) => _modules.GetValueOrDefault(moduleName);

    public void NBSDKBridgeDoInit(string sdkName, string info)
    {
        if (!_modules.TryGetValue(sdkName, out var module))
        {
            Log.Error($"SDK init of {sdkName} failed: no desktop module '{sdkName}'");
            return;
        }

        try
        {
            if (!module.TryInit(info))
            {
                Log.Error($"SDK init of {sdkName} failed: the module has no init");
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, $"in SDK init of {sdkName}");
        }
    }

    public string NBSDKBridgeCallFunc(string sdkName, string funcName, string info)
    {
        if (!_modules.TryGetValue(sdkName, out var module))
        {
            Log.Error($"SDK call {sdkName}.{funcName} failed: no desktop module '{sdkName}'");
            return "";
        }

        try
        {
            if (module.TryCall(funcName, info, out var result))
            {
                return result;
            }

            Log.Error($"SDK call {sdkName}.{funcName} failed: module '{sdkName}' has no function '{funcName}'");
        }
        catch (Exception e)
        {
            Log.Exception(e, $"in SDK call {sdkName}.{funcName}");
        }

        return "";
    }
}

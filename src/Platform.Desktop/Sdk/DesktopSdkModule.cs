using Engine.Services;
using Host.Sdk;

namespace Platform.Desktop.Sdk;

/// <summary>
/// A desktop module of the publisher SDK: its init and its functions by name, each taking the JSON
/// argument text and returning the text result (ignored by the host except for the getters).
/// Every module accepts "registVersion" and keeps what was registered.
/// </summary>
public abstract class DesktopSdkModule
{
    private readonly Dictionary<string, Func<string, string>> _functions = new(StringComparer.Ordinal);
    private Action<string>? _init;

    protected DesktopSdkModule(SdkCallbackSender answers)
    {
        Answers = answers;
        On("registVersion", RegistVersion);
    }

    /// <summary>The version the host registered, or null before its registration.</summary>
    public RegisteredVersion? Version { get; private set; }

    protected SdkCallbackSender Answers { get; }

    internal bool TryInit(string info)
    {
        if (_init is null)
        {
            return false;
        }

        _init(info);
        return true;
    }

    internal bool TryCall(string function, string info, out string result)
    {
        if (!_functions.TryGetValue(function, out var handler))
        {
            result = "";
            return false;
        }

        result = handler(info);
        return true;
    }

    /// <summary>The argument text as a JSON object; an empty object when it is empty or not an object, so members read as "".</summary>
    protected static NBSDKJsonData Arguments(string info)
    {
        var value = info.Length == 0 ? null : NBSDKJsonMapper.ToObject(info);
        return value?.GetJsonType() == NBSDKJsonType.Object ? value : new NBSDKJsonData();
    }

    protected void OnInit(Action<string> handler) => _init = handler;

    protected void On(string function, Func<string, string> handler) => _functions[function] = handler;

    protected void On(string function, Action<string> handler) => On(function, info =>
    {
        handler(info);
        return "";
    });

    private void RegistVersion(string info)
    {
        var value = NBSDKJsonMapper.ToObject(info);
        if (value?.GetJsonType() != NBSDKJsonType.Object)
        {
            Log.Error($"SDK version registration ignored: not a JSON object: {info}");
            return;
        }

        Version = new RegisteredVersion(value["module"].ToString(), value["version"].ToString(), value["language"].ToString());
        Log.Debug($"SDK module {Version.Value.Module} {Version.Value.Version} registered ({Version.Value.Language})");
    }
}

using Engine.Services;

namespace Host.Sdk.Partners;

/// <summary>Logs the analytics engine's initialisation; on success marks it in the preferences and sends what is queued.</summary>
public sealed class InitializeCallbackImpl : IAnalyticsInitializeCallback
{
    public const string IsInitializeKey = "GravitySDKManager.IsInitializeIOS";

    public void onFailed(string errorMsg) => Log.Warning("GravityEngine initialize failed: " + errorMsg);

    public void onSuccess(IReadOnlyDictionary<string, object?> response)
    {
        Log.Debug("GravityEngine initialize success");
        Preferences.SetInt(IsInitializeKey, 1);
        AnalyticsEngineSdk.Current?.Flush();
    }
}

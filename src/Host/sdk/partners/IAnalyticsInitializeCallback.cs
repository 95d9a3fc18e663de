namespace Host.Sdk.Partners;

/// <summary>The analytics engine's answer to its initialisation.</summary>
public interface IAnalyticsInitializeCallback
{
    void onSuccess(IReadOnlyDictionary<string, object?> response);

    void onFailed(string errorMsg);
}

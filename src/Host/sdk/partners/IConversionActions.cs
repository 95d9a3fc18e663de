namespace Host.Sdk.Partners;

/// <summary>The advertising-conversion SDK's start and named actions.</summary>
public interface IConversionActions
{
    void Init(object? application, string userActionSetId, string appSecretKey);

    void LogAction(string action);

    void LogAction(string action, string jsonParams);
}

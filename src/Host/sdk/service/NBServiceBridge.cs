namespace Host.Sdk.Service;

/// <summary>The service facade, created on first use; the module never answers, so there is no receiver object.</summary>
public static class NBServiceBridge
{
    private static INBService? _instance;

    public static INBService Instance => _instance ??= new NBService();
}

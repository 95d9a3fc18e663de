namespace Host.Sdk.Partners;

/// <summary>An SDK class opened for a call by name and released afterwards.</summary>
public interface IPartnerClass : IDisposable
{
    object? GetStaticField(string name);

    void CallStatic(string methodName, object?[] args);
}

namespace Host.Sdk.Combine;

/// <summary>The player milestone being reported; sent by name.</summary>
public enum CollectMethod
{
    enterServer = 0,
    createRole = 1,
    levelUp = 2,
}

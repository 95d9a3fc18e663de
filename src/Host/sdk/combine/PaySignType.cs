namespace Host.Sdk.Combine;

/// <summary>How the game's server signs a payment; sent by name.</summary>
public enum PaySignType
{
    md5 = 0,
    rsa = 1,
}

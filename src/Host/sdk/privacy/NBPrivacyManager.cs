namespace Host.Sdk.Privacy;

/// <summary>Placeholder with the boot's entry points; the privacy layer replaces it.</summary>
public sealed class NBPrivacyManager
{
    public static NBPrivacyManager instance { get; } = new();

    public bool hasChannelPrivacy;

    public void InitEvent() => throw new NotImplementedException();

    public void Start() => throw new NotImplementedException();
}

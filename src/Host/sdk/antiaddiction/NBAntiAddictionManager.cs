namespace Host.Sdk.AntiAddiction;

/// <summary>Placeholder with the boot's entry points; the anti-addiction layer replaces it.</summary>
public sealed class NBAntiAddictionManager
{
    public static NBAntiAddictionManager instance { get; } = new();

    public void InitEvent() => throw new NotImplementedException();

    public void DoInit() => throw new NotImplementedException();
}

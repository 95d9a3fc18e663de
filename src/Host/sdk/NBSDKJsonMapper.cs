namespace Host.Sdk;

/// <summary>Reads answer texts into JSON values.</summary>
public static class NBSDKJsonMapper
{
    /// <summary>The value of <paramref name="json"/>; null when the text is absent, is null or does not read.</summary>
    public static NBSDKJsonData? ToObject(string? json)
    {
        var value = NBSDKMiniJSON.Deserialize(json);
        return value is null ? null : new NBSDKJsonData(value);
    }
}

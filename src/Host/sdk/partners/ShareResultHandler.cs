namespace Host.Sdk.Partners;

/// <summary>A sharing SDK result: the request, its state, the platform code and the SDK's result table.</summary>
public delegate void ShareResultHandler(int reqID, ShareResponseState state, int platform, Dictionary<string, object?> result);

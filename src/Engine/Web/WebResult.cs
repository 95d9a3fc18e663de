namespace Engine.Web;

/// <summary>What a finished transfer produced, handed from the worker to the main thread in one piece.</summary>
internal sealed record WebResult(int ResponseCode, IReadOnlyDictionary<string, string> Headers, byte[] Bytes, string? Error)
{
    public static readonly IReadOnlyDictionary<string, string> NoHeaders = new Dictionary<string, string>();

    public static WebResult Failed(string error) => new(0, NoHeaders, [], error);
}

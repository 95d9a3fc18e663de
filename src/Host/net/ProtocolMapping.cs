namespace Host.Net;

/// <summary>A registry from protocol id to its prototype record and handlers.</summary>
public sealed class ProtocolMapping
{
    public Dictionary<int, ProcessInfo> processInfoDict = [];

    public void AddProtocolHandler(int protocolId, ProtocolHandler handler, Type type)
    {
        if (!processInfoDict.TryGetValue(protocolId, out var info))
        {
            info = new ProcessInfo(protocolId, type);
            processInfoDict.Add(protocolId, info);
        }

        info.AddHandler(handler);
    }

    /// <exception cref="ArgumentException">An entry with the same protocol id is already stored.</exception>
    public void AddProcessInfo(ProcessInfo info) => processInfoDict.Add(info.protocolId, info);

    public ProcessInfo? GetProcessInfo(int protocolId) => processInfoDict.GetValueOrDefault(protocolId);
}

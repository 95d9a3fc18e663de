namespace Host.Net;

/// <summary>One protocol id with its prototype record and the handlers interested in it.</summary>
public sealed class ProcessInfo
{
    public int protocolId;
    public List<ProtocolHandler> handlerList = [];
    public Type type;
    public KProtoBuf protoBuf;
    public ProtocolHandler? OnProtocolHandler;

    /// <exception cref="ArgumentException"><paramref name="_type"/> is not a record type.</exception>
    /// <exception cref="MissingMethodException">The record type has no default constructor.</exception>
    public ProcessInfo(int _protocolId, Type _type)
    {
        protocolId = _protocolId;
        type = _type;
        if (!_type.IsAssignableTo(typeof(KProtoBuf)))
        {
            throw new ArgumentException($"{_type} is not a {nameof(KProtoBuf)}.", nameof(_type));
        }

        protoBuf = (KProtoBuf)Activator.CreateInstance(_type)!;
    }

    /// <summary>Adds a handler once; null and handlers already present are ignored.</summary>
    public void AddHandler(ProtocolHandler? handler)
    {
        if (handler is null || handlerList.Contains(handler))
        {
            return;
        }

        handlerList.Add(handler);
        OnProtocolHandler += handler;
    }

    /// <summary>Calls every handler, in the order added, with the prototype record.</summary>
    public void DispatchDelegate() => OnProtocolHandler?.Invoke(protoBuf);
}

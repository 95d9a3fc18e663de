namespace Host.Net;

/// <summary>A handler of one decoded protocol record.</summary>
public delegate void ProtocolHandler(KProtoBuf protoBuf);

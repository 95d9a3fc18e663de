namespace DevStack.GameServer;

/// <summary>A client broke the frame format or the protocol; its connection is dropped.</summary>
public sealed class ProtocolViolationException(string message) : Exception(message);

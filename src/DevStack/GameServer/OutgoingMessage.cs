namespace DevStack.GameServer;

/// <summary>A plain message waiting in a client's send queue; it is encrypted when sent.</summary>
internal readonly record struct OutgoingMessage(ushort ModuleId, ushort FunctionId, byte[] Payload);

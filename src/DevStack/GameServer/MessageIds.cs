namespace DevStack.GameServer;

/// <summary>Module and function ids of the sample game's messages; docs/protocol.md describes their payloads.</summary>
public static class MessageIds
{
    public const ushort SystemModule = 1;
    public const ushort Ping = 1;
    public const ushort ServerTime = 2;
    public const ushort Error = 3;

    public const ushort LoginModule = 2;
    public const ushort Login = 1;
    public const ushort RoleList = 2;
    public const ushort CreateRole = 3;
    public const ushort EnterGame = 4;

    public const ushort ChatModule = 3;
    public const ushort ChatSend = 1;
    public const ushort ChatMessage = 2;
}

namespace Host.Resources;

/// <summary>The chat-safety record; members are written in exactly this order.</summary>
public sealed class SafeJson
{
    public int appId;
    public int sendTime;
    public int serverId;
    public int msgType;
    public int senderOpenId;
    public int senderRoleId;
    public int recvOpenId;
    public SafeJsonContents contents = new();
    public SafeJsonExtra extra = new();
}

using Host.Net;

namespace DevStack.GameServer;

/// <summary>A player's role as the role list and the chat show it.</summary>
public sealed record RoleRecord(long RoleId, string AccountId, string Name, int Job, int Level)
{
    /// <summary>Role id, name, job and level, in that order.</summary>
    public void Write(BinaryWriter writer)
    {
        writer.Write(RoleId);
        KProtoBuf.WriteString(writer, Name, 0);
        writer.Write(Job);
        writer.Write(Level);
    }
}

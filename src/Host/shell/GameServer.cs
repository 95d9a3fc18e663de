namespace Host.Shell;

/// <summary>Which game server a build was made for; the host does not read it.</summary>
public enum GameServer
{
    开发服 = 0,
    Relese = 1,
}

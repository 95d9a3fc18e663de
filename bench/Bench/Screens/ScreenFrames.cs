namespace Bench.Screens;

/// <summary>What one screen's measured frames allocated: .NET bytes, Lua bytes (its collector held), and the frames that touched the network.</summary>
internal sealed class ScreenFrames(string name)
{
    public string Name { get; } = name;

    public int Frames { get; private set; }

    public int MessageFrames { get; private set; }

    /// <summary>.NET bytes of frames that neither sent nor received a message.</summary>
    public long SteadyBytes { get; private set; }

    public int AllocatingFrames { get; private set; }

    public long SteadyLuaBytes { get; private set; }

    public int LuaAllocatingFrames { get; private set; }

    public double Milliseconds { get; private set; }

    public void Add(long bytes, long luaBytes, bool handledMessage, double milliseconds)
    {
        Frames++;
        Milliseconds += milliseconds;
        if (handledMessage)
        {
            MessageFrames++;
            return;
        }

        SteadyBytes += bytes;
        AllocatingFrames += bytes > 0 ? 1 : 0;
        SteadyLuaBytes += luaBytes;
        LuaAllocatingFrames += luaBytes > 0 ? 1 : 0;
    }

    public int SteadyFrames => Frames - MessageFrames;
}

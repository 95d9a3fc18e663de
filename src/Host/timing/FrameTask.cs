namespace Host.Timing;

/// <summary>A callback due at a frame number, repeating every <see cref="delay"/> frames.</summary>
public sealed class FrameTask
{
    public int deskFrame;
    public int delay;
    public Action? callBack;

    /// <summary>Runs left; 0 means endless.</summary>
    public int count;
    public int tID;
    public string name = string.Empty;

    public FrameTask(int tID, Action? callBack, int deskFrame, int delay, int count, string name = "")
    {
        this.tID = tID;
        this.callBack = callBack;
        this.deskFrame = deskFrame;
        this.delay = delay;
        this.count = count;
        this.name = name;
    }
}

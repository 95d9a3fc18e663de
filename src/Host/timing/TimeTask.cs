namespace Host.Timing;

/// <summary>A callback due at a time in milliseconds since start-up, repeating every <see cref="delay"/>.</summary>
public sealed class TimeTask
{
    public double deskTime;
    public double delay;
    public Action? callBack;

    /// <summary>Runs left; 0 means endless.</summary>
    public int count;
    public int tID;
    public string name = string.Empty;

    public TimeTask(int tID, Action? callBack, double deskTime, double delay, int count, string name = "")
    {
        this.tID = tID;
        this.callBack = callBack;
        this.deskTime = deskTime;
        this.delay = delay;
        this.count = count;
        this.name = name;
    }
}

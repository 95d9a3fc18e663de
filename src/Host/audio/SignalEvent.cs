namespace Host.Audio;

/// <summary>A handler of rhythm signals: the lane and the <see cref="AMP_Type"/> as a number.</summary>
public delegate void SignalEvent(int track, int type);

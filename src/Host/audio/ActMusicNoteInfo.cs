namespace Host.Audio;

/// <summary>The note being written on one lane while a piece is exported.</summary>
public sealed class ActMusicNoteInfo
{
    public int track;
    public AMP_Type type;

    /// <summary>The CSV row so far: the lane, then the time of each signal after the start.</summary>
    public string content = string.Empty;

    public bool isPress;

    /// <summary>True while no note is open on the lane.</summary>
    public bool isClear = true;

    /// <summary>Milliseconds of the open note's start; 0 when none.</summary>
    public double _starTime;

    public void Clear()
    {
        _starTime = 0;
        isPress = false;
        isClear = true;
        content = string.Empty;
    }
}

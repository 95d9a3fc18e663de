using System.Globalization;
using Engine.Scene;
using Engine.Services;
using Engine.Timelines;

namespace Host.Audio;

/// <summary>
/// One music piece being exported: it writes a CSV row per note from the rhythm signals of its
/// timeline (the child "TimeLine"), and an empty line when the timeline stops.
/// </summary>
public sealed class ActMusicItem
{
    public const int LaneCount = 5;

    public SceneObject gameObject;
    public string MusicName;
    public ActMusicPlayTrackSignal? signal;
    public TimelinePlayer? playable;

    /// <summary>Lanes 1 to 5.</summary>
    public List<ActMusicNoteInfo> trackNoteList = [];

    private readonly TextWriter _output;

    public ActMusicItem(SceneObject piece, TextWriter output)
    {
        gameObject = piece;
        _output = output;
        MusicName = piece.Name.Replace("act_music_", string.Empty, StringComparison.Ordinal).Replace("(Clone)", string.Empty, StringComparison.Ordinal);
        var timeline = piece.Transform.Find("TimeLine")?.SceneObject;
        signal = timeline?.GetComponent<ActMusicPlayTrackSignal>();
        playable = timeline?.GetComponent<TimelinePlayer>();
        for (var lane = 1; lane <= LaneCount; lane++)
        {
            trackNoteList.Add(new ActMusicNoteInfo { track = lane });
        }

        if (playable is not null)
        {
            playable.Stopped += OnStopped;
        }

        signal?.AddSignalEvent(OnSignal);
    }

    /// <summary>Stops listening to the timeline and its signals.</summary>
    public void Detach()
    {
        if (playable is not null)
        {
            playable.Stopped -= OnStopped;
        }

        signal?.RemoveAllSignalEvent();
    }

    public void OnSignal(int track, int type)
    {
        if (track < 1 || track > LaneCount)
        {
            Log.Error($"{MusicName}: a signal names lane {track}; lanes are 1 to {LaneCount}.");
            return;
        }

        var note = trackNoteList[track - 1];
        var time = NowMilliseconds();
        var kind = (AMP_Type)type;
        if (kind == AMP_Type.Star)
        {
            if (!note.isClear)
            {
                Log.Error(" 有未清理数据 " + note.content);
                WriteRow(note);
            }

            if (note._starTime != 0)
            {
                Log.Error(" 请检查是否有重复的开始信号（star）或者缺少结束信号(end) " + track);
            }

            if (note.content.Length != 0)
            {
                Log.Error(" 上次的数据未清理 " + note.content);
            }

            note.content = track.ToString(CultureInfo.InvariantCulture);
            note._starTime = time;
            note.isClear = false;
            return;
        }

        note.content += "," + time.ToString(CultureInfo.InvariantCulture);
        if (kind is AMP_Type.LongPressZhon or AMP_Type.LongPressShang)
        {
            note.isPress = true;
        }

        if (kind == AMP_Type.End)
        {
            WriteRow(note);
        }
    }

    private void WriteRow(ActMusicNoteInfo note)
    {
        _output.Write(MusicName + "," + note.content + "," + (note.isPress ? "1" : "0") + "\n");
        note.Clear();
    }

    private void OnStopped(TimelinePlayer player)
    {
        Log.Debug("停止播放 " + MusicName);
        _output.Write("\n");
        ActMusicTool.isNext = true;
    }

    /// <summary>The timeline's time in whole milliseconds, rounded down (a marker reads its own time).</summary>
    private long NowMilliseconds() =>

        // The nudge keeps a time written as 4.35 s at 4350 ms, not 4349 after binary rounding.
        playable is null ? 0 : (long)Math.Floor((playable.Time * 1000.0) + 1e-6);
}

/*
 * Exercises the rhythm music code at three levels: the component that passes timeline markers on
 * to handlers, the scoreboard that turns taps into points and combos, and the tool that plays
 * pieces and exports their notes as CSV. Signal builds the markers, Piece wraps lanes of them in a
 * prefab, and Scoreboard wires an ActMusicManager to labels and counted effect objects. Time
 * passes by stepping the shared runner, at about 60 frames a second, so frame counts in the tests
 * stand for positions on the timeline.
 */
using System.Text;
using Engine.Content.Loading;
using Engine.Content.Prefabs;
using Engine.Headless;
using Engine.Scene;
using Engine.Timelines;
using Engine.UI;
using Host.Audio;

namespace Host.Tests.Audio;

public sealed class MusicActionTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so no case sees scene objects through
    /// another case's runner.
    /// </summary>
    private readonly HeadlessRunner _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void Rhythm_signals_reach_the_handlers_in_the_order_added_and_other_markers_are_ignored()
    {
        var timeline = new TimelineAsset("song", 2.0);
        var notes = timeline.AddTrack<SignalTrack>("Notes");
        notes.Add(Signal(0.5, 2, AMP_Type.Star));
        // A plain marker on the same track, between the two rhythm markers, shows that the
        // component picks out its own marker type.
        notes.Add(new SignalMarker { Time = 0.6, Signal = new Signal("beat") });
        notes.Add(Signal(0.7, 2, AMP_Type.End));
        var obj = new SceneObject("TimeLine");
        var player = obj.AddComponent<TimelinePlayer>();
        player.Asset = timeline;
        var signal = obj.AddComponent<ActMusicPlayTrackSignal>();
        // The component finds the player on its own object; the test never assigns it.
        Assert.Same(player, signal.playableDirector);

        // With no handler the signals go nowhere, quietly.
        using var log = new LogCapture();
        player.Play();
        // 33 frames are about 0.55 s: past the Star marker at 0.5 s, but short of the plain one at
        // 0.6 s.
        _run.StepFrames(33);
        Assert.Empty(log.Errors);

        var heard = new List<string>();
        signal.AddSignalEvent((track, type) => heard.Add($"first {track} {(AMP_Type)type}"));
        signal.AddSignalEvent((track, type) => heard.Add($"second {track} {(AMP_Type)type}"));
        // 15 more frames reach about 0.8 s and pass both the plain marker and End at 0.7 s. Star
        // was passed before a handler existed and is not replayed, so End is the first thing
        // heard.
        _run.StepFrames(15);
        // A direct call goes to the same handlers as a marker on the timeline, which lets the test
        // use a track and type that the timeline lacks.
        signal.ParseSignal(4, (int)AMP_Type.Miss);
        Assert.Equal(["first 2 End", "second 2 End", "first 4 Miss", "second 4 Miss"], heard);

        signal.RemoveAllSignalEvent();
        signal.ParseSignal(1, (int)AMP_Type.Star);
        Assert.Equal(4, heard.Count);
    }

    /// <summary>
    /// The rows fix the rules: a Shang tap adds 50 and raises the combo, a Zhon tap adds 10 and a
    /// Miss adds 1, and both of these set the combo back to 0. Star, End and None add nothing. The
    /// effects start when the combo reaches 3, 5 and 10. In the fifth row 2 x 50 + 10 + 3 x 50
    /// gives 260, and the combo grows to 2, drops to 0 and climbs to 3, so just the first effect
    /// starts, once.
    /// </summary>
    [Theory]
    [InlineData("ClickShang ClickShang ClickShang", 150, 3, "1 0 0", true)]
    [InlineData("ClickShang ClickShang ClickShang Miss", 151, 0, "1 0 0", false)]
    [InlineData("LongPressShang LongPressShang LongPressShang LongPressShang LongPressShang", 250, 5, "1 1 0", true)]
    [InlineData("ClickShang ClickShang ClickShang ClickShang ClickShang ClickShang ClickShang ClickShang ClickShang ClickShang", 500, 10, "1 1 1", true)]
    [InlineData("ClickShang ClickShang ClickZhon ClickShang ClickShang ClickShang", 260, 3, "1 0 0", true)]
    [InlineData("ClickZhon LongPressZhon Star End None", 20, 0, "0 0 0", false)]
    public void The_scoreboard_adds_points_per_kind_and_shows_the_combo_and_its_effects(string taps, int score, int combo, string effects, bool comboShown)
    {
        var board = Scoreboard(out var combos, out var counters);
        foreach (var tap in taps.Split(' '))
        {
            board.OnNoteClick(Enum.Parse<AMP_Type>(tap));
        }

        Assert.Equal((score, combo, comboShown), (board.score, board.doubleHit, combos.ActiveSelf));
        // The combo label is checked even when its object is hidden, so its text must follow the
        // number back to 0.
        Assert.Equal((score.ToString(), combo.ToString()), (board.txtScore!.Text, board.txtDoubleHit!.Text));
        Assert.Equal(effects, string.Join(' ', counters.Select(c => c.Count)));

        // A reset has to clear the numbers, rewrite the score label and hide the combo.
        board.ResetData();
        Assert.Equal((0, 0, "0", false), (board.score, board.doubleHit, board.txtScore.Text, combos.ActiveSelf));
    }

    [Fact]
    public void The_authoring_tool_plays_every_piece_once_and_writes_each_note_as_a_csv_line()
    {
        var folder = Directory.CreateTempSubdirectory("rhythm-export").FullName;
        try
        {
            using var log = new LogCapture();
            var tool = new SceneObject("Tool").AddComponent<ActMusicTool>();
            // The folder is given with a backslash, while the file is read back from a real
            // subfolder and the last log line shows a forward slash: the tool has to convert the
            // separator.
            tool.outpath = folder + "\\export";
            tool.musicPfList = [Piece("song1", LaneOneTwice, TapOnTwo, HoldOnThree), Piece("song2", [(0.2, 4, AMP_Type.Star), (0.4, 4, AMP_Type.ClickShang), (0.5, 4, AMP_Type.End)])];
            // The pieces last about 3.2 s and 0.7 s and are played in turn, so 3000 frames, about
            // 50 s, leave ample room.
            Assert.True(_run.StepUntil(() => tool.IsFinished, maxFrames: 3000));

            var bytes = File.ReadAllBytes(Path.Combine(folder, "export", "音游导出数据.csv"));
            // 0xEF would be the first byte of a UTF-8 byte order mark; the file must start
            // directly with the header.
            Assert.NotEqual(0xEF, bytes[0]);
            // Times are milliseconds, so 0.6 s becomes 600. The Star only opens a row and its own
            // time is not written. Rows are not padded to the header's columns: a Star,
            // ClickShang, End note gives just two times. The last value is 1 for the long press
            // and 0 for taps, and an empty line closes each song.
            Assert.Equal(
                "MusicName,Track,Miss1,Zhong1,Shang,Zhong2,End,isPress\n" +
                "song1,1,600,0\n" +
                "song1,1,800,900,0\n" +
                "song1,2,1100,1200,1300,1400,1500,0\n" +
                "song1,3,2100,2200,2350,2400,3000,1\n" +
                "\n" +
                "song2,4,400,500,0\n" +
                "\n",
                Encoding.UTF8.GetString(bytes));
            // The first note on lane 1 has a Miss at 600 but no End before the next Star. The tool
            // reports it as an error and still writes its row.
            Assert.Contains(" 有未清理数据 1,600", log.Errors);
            var said = log.Lines.Select(l => l.Text).ToList();
            string[] sequence = ["开始解析音游数据 ", "开始解析歌曲 song1", "开始播放 song1", "停止播放 song1", "开始解析歌曲 song2", "停止播放 song2", "全部解析完毕 输出路径" + folder + "/export/音游导出数据.csv"];
            // Other log lines are filtered out first; the comparison then demands that each listed
            // line was logged exactly once and in this order.
            Assert.Equal(sequence, said.Where(sequence.Contains));
            // The tool must leave no played piece behind as its child.
            Assert.Equal(0, tool.Transform.ChildCount);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The second Star comes before any End, which gives the unfinished note that the export has to
    /// cope with.
    /// </summary>
    private static readonly (double, int, AMP_Type)[] LaneOneTwice = [(0.5, 1, AMP_Type.Star), (0.6, 1, AMP_Type.Miss), (0.7, 1, AMP_Type.Star), (0.8, 1, AMP_Type.ClickShang), (0.9, 1, AMP_Type.End)];

    private static readonly (double, int, AMP_Type)[] TapOnTwo =
        [(1.0, 2, AMP_Type.Star), (1.1, 2, AMP_Type.Miss), (1.2, 2, AMP_Type.ClickZhon), (1.3, 2, AMP_Type.ClickShang), (1.4, 2, AMP_Type.ClickZhon), (1.5, 2, AMP_Type.End)];

    private static readonly (double, int, AMP_Type)[] HoldOnThree =
        [(2.0, 3, AMP_Type.Star), (2.1, 3, AMP_Type.Miss), (2.2, 3, AMP_Type.LongPressZhon), (2.35, 3, AMP_Type.LongPressShang), (2.4, 3, AMP_Type.LongPressZhon), (3.0, 3, AMP_Type.End)];

    private static ActMusicPlaySignalWithParam Signal(double time, int track, AMP_Type type) => new() { Time = time, track = track, type = type };

    /// <summary>A music piece as the content has it: a root named act_music_NAME with the timeline on its child "TimeLine".</summary>
    private static Prefab Piece(string name, params (double Time, int Track, AMP_Type Type)[][] notes)
    {
        // The timeline runs 0.2 s beyond its latest note, so the closing End marker lies inside it
        // and not on its edge.
        var timeline = new TimelineAsset(name, notes.SelectMany(n => n).Max(n => n.Time) + 0.2);
        var track = timeline.AddTrack<SignalTrack>("Notes");
        foreach (var (time, lane, type) in notes.SelectMany(n => n))
        {
            track.Add(Signal(time, lane, type));
        }

        // With three dollar signs only triple braces are filled in, so the single and double
        // braces of the JSON stay as they are.
        var json = $$$"""
            {"version": 1, "root": {"id": 1, "name": "act_music_{{{name}}}", "children": [{"id": 2, "name": "TimeLine", "components": [
              {"id": 3, "type": "Engine.Timelines.TimelinePlayer", "fields": {"Asset": {"$asset": "{{{name}}}"}, "Clock": "Audio"}},
              {"id": 4, "type": "Host.Audio.ActMusicPlayTrackSignal"}]}]}}
            """;
        // The dictionary resolves the prefab's asset reference by the piece's name, so the
        // timeline can be handed over in memory without building any content.
        return Prefab.Parse($"act_music_{name}", Encoding.UTF8.GetBytes(json), new ReferencedAssets(name, new Dictionary<string, object> { [name] = timeline }));
    }

    private static ActMusicManager Scoreboard(out SceneObject combos, out EnableCounter[] effects)
    {
        var root = new SceneObject("Board", rectTransform: true);
        var board = root.AddComponent<ActMusicManager>();
        board.txtScore = Child(root, "Score").AddComponent<Label>();
        board.txtDoubleHit = Child(root, "Combo").AddComponent<Label>();
        combos = board.txtDoubleHit.SceneObject;
        board.goDoubelHit = combos;
        effects = new EnableCounter[3];
        var objects = new SceneObject[3];
        for (var i = 0; i < 3; i++)
        {
            objects[i] = Child(root, $"Effect{i}");
            // Switched off before the counter is added, so adding it does not run OnEnable and
            // each count starts at 0.
            objects[i].SetActive(false);
            effects[i] = objects[i].AddComponent<EnableCounter>();
        }

        (board.efYueZheng, board.efYueShen, board.efYueSheng) = (objects[0], objects[1], objects[2]);
        // Comes after the labels and objects are assigned, because the reset writes the score text
        // and hides the combo object.
        board.ResetData();
        return board;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name, rectTransform: true);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return child;
    }
}

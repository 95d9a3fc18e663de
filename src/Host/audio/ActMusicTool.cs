using System.Collections;
using System.Text;
using Engine.Content.Prefabs;
using Engine.Loop;
using Engine.Scene;
using Engine.Services;

namespace Host.Audio;

/// <summary>
/// The authoring scene's exporter: plays every music piece once, one after the other, and writes
/// the timing of all their notes to <c>outpath + path</c> as CSV (UTF-8 without a byte-order mark,
/// a header, one line per note, an empty line after each piece).
/// </summary>
public sealed class ActMusicTool : Component
{
    public const string Header = "MusicName,Track,Miss1,Zhong1,Shang,Zhong2,End,isPress";

    public static string path = "/音游导出数据.csv";

    /// <summary>Set when the current piece is done and the next may start.</summary>
    public static bool isNext;

    public static StreamWriter? writer;

    /// <summary>The output folder.</summary>
    public string outpath = string.Empty;

    public List<Prefab> musicPfList = [];
    public ActMusicItem? musicItem;
    public int index;

    /// <summary>True once every piece is written and the file is closed.</summary>
    public bool IsFinished { get; private set; }

    protected override void OnStart() => StartRoutine(Export());

    protected override void OnDestroy() => CloseFile();

    private static void CloseFile()
    {
        writer?.Dispose();
        writer = null;
    }

    private IEnumerator Export()
    {
        outpath = outpath.Replace('\\', '/');
        Directory.CreateDirectory(outpath);
        CloseFile();
        writer = new StreamWriter(outpath + path, append: false, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        writer.Write(Header + "\n");
        isNext = true;
        Log.Debug("开始解析音游数据 ");
        while (true)
        {
            yield return new WaitForRealSeconds(1f);
            if (isNext)
            {
                Next();
            }

            if (musicItem is null)
            {
                CloseFile();
                Log.Debug("全部解析完毕 输出路径" + outpath + path);
                IsFinished = true;
                yield break;
            }
        }
    }

    private void Next()
    {
        if (musicItem is not null)
        {
            musicItem.Detach();
            Destroy(musicItem.gameObject);
            musicItem = null;
        }

        if (index >= musicPfList.Count)
        {
            return;
        }

        var piece = musicPfList[index].Instantiate(Transform);
        musicItem = new ActMusicItem(piece, writer!);
        Log.Debug("开始解析歌曲 " + musicItem.MusicName);
        index++;
        isNext = false;
        if (musicItem.playable is null)
        {
            Log.Error($"The music piece '{musicItem.MusicName}' has no timeline player on a child \"TimeLine\"; it is skipped.");
            isNext = true;
            return;
        }

        musicItem.playable.Play();
        Log.Debug("开始播放 " + musicItem.MusicName);
    }
}

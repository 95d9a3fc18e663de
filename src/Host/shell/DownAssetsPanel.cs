using System.Collections;
using Engine.Content;
using Engine.Scene;
using Engine.Services;
using Host.Resources;

namespace Host.Shell;

/// <summary>
/// Downloads the rest of the game content in the background of play: measures what the "default"
/// group still misses, then fetches the keys the scripts listed in
/// <see cref="UserCenter.preLoadAssetsList"/> one after the other, reporting overall progress.
/// The scripts draw the panel; this component only counts and notifies.
/// </summary>
public sealed class DownAssetsPanel : Component
{
    public const string CMD_DOWN_ASSETS_PERCENT = "CMD_DOWN_ASSETS_PERCENT";
    public const string CMD_DOWN_ASSETS_COMPLETE = "CMD_DOWN_ASSETS_COMPLETE";

    private const string MeasuredGroup = "default";
    private const double BytesPerMegabyte = 1000000d;

    public int loadIdx;
    public long maxSize;
    public long curSize;
    public bool isPause;

    private bool _started;

    public bool network => mobileNetwork || wifiNetwork;

    public bool wifiNetwork => Application.InternetReachability == NetworkReachability.ViaLocalAreaNetwork;

    public bool mobileNetwork => Application.InternetReachability == NetworkReachability.ViaMobileData;

    public void PauseDown() => isPause = !isPause;

    public void NextItem()
    {
        var keys = UserCenter.instance.preLoadAssetsList;
        if (loadIdx < keys.Count)
        {
            StartRoutine(Download(keys[loadIdx]));
        }
        else
        {
            Complete();
        }
    }

    protected override void OnEnable()
    {
        if (_started)
        {
            return;
        }

        _started = true;
        StartRoutine(Measure());
    }

    private static ContentSystem Content =>
        ResManager.Content ?? throw new InvalidOperationException("The content system has not been started.");

    private static double Megabytes(long bytes) => Math.Round(bytes / BytesPerMegabyte, 2, MidpointRounding.ToEven);

    private static void Complete() => LuaManager.Instance.SendNotification(CMD_DOWN_ASSETS_COMPLETE);

    private IEnumerator Measure()
    {
        var size = Content.GetDownloadSize(MeasuredGroup);
        yield return size;
        maxSize = size.Result;
        size.Release();
        if (maxSize <= 0)
        {
            Complete();
        }
        else
        {
            NextItem();
        }
    }

    private IEnumerator Download(string key)
    {
        var remaining = maxSize - curSize;
        if (remaining < 0)
        {
            // The keys so far brought more than "default" measured: count again what it still misses.
            var size = Content.GetDownloadSize(MeasuredGroup);
            yield return size;
            remaining = size.Result;
            curSize = maxSize - remaining;
            size.Release();
        }

        if (remaining == 0)
        {
            Complete();
            yield break;
        }

        var download = Content.DownloadDependencies(key, autoRelease: true);
        long itemSize = 0;
        while (true)
        {
            // One snapshot per frame: its total is what the key counts for once it is done, failed or not.
            var status = download.GetDownloadStatus();
            itemSize = status.TotalBytes;
            if (status.IsDone)
            {
                break;
            }

            if (!isPause)
            {
                var done = itemSize <= 0 ? maxSize - remaining : maxSize - remaining + status.DownloadedBytes;
                var fraction = (float)Math.Min(1d, (double)done / maxSize);
                LuaManager.Instance.SendNotification(CMD_DOWN_ASSETS_PERCENT, fraction, Megabytes(done), Megabytes(maxSize));
            }

            yield return null;
        }

        curSize += itemSize;
        yield return null;
        while (isPause)
        {
            yield return null;
        }

        loadIdx++;
        NextItem();
    }
}

/*
 * Brings the "preload" content up to date and then starts the scripts. LoadPreloadResource checks
 * the network and the attempt count and starts the UpdateContent routine, which measures the
 * download, asks the player, and waits until a button handler sets canUpdate. OnDownloadCompleted
 * either loads the scripts or calls LoadPreloadResource again, so a failure loops until the
 * attempts run out. The dots timer marks the unpacking phase, and its id in timerDecompression is
 * 0 while no timer runs.
 */
using System.Collections;
using System.Globalization;
using Engine.Content;
using Engine.Services;
using Engine.Text;
using Host.Resources;
using Host.Timing;

namespace Host.Shell;

/// <summary>The update check of "preload": the questions, the download with its progress, unpacking and the script start.</summary>
public sealed partial class InitPanel
{
    private const string PreloadGroup = "preload";
    private const string AllowNetworkKey = "ALOW_NETWORK";
    private const int MaxAttempts = 5;
    private const int SilentPackType = 3;
    private const double BytesPerMegabyte = 1000000d;
    private const float DotsPeriodMilliseconds = 500f;

    /// <summary>The size in the download question: megabytes with two decimals, halves to even, in the highlight colour.</summary>
    public static string FormatDownloadSize(long bytes) =>
        "<color=#a63605>" + Megabytes(bytes).ToString("F2", CultureInfo.InvariantCulture) + "MB</color>";

    /// <summary>The progress text: downloaded megabytes with two decimals, "M/", the total in its shortest form, "M".</summary>
    public static string FormatProgress(long downloaded, long total) =>
        Megabytes(downloaded).ToString("F2", CultureInfo.InvariantCulture) + "M/" + Megabytes(total).ToString(CultureInfo.InvariantCulture) + "M";

    /// <summary>
    /// Counts 1,000,000 bytes to the megabyte, so 12,345,678 bytes give 12.35 and 125,000 bytes
    /// give 0.12. FormatProgress(1500000, 12000000) therefore reads "1.50M/12M".
    /// </summary>
    private static double Megabytes(long bytes) => Math.Round(bytes / BytesPerMegabyte, 2, MidpointRounding.ToEven);

    private static bool NetworkReachable => Application.InternetReachability != NetworkReachability.NotReachable;

    private static ContentSystem Content =>
        ResManager.Content ?? throw new InvalidOperationException("The content system has not been started.");

    /// <summary>
    /// 0 until a configuration has arrived, which means the player is asked before a download.
    /// </summary>
    private static int PackType => UserCenter.instance.webInfo?.packType ?? 0;

    private static void Report(int step, string name)
    {
        var record = UpLoadDataWithoutRoleClass.Create();
        record.guide_id = step;
        record.guide_name = name;
        UserCenter.instance.UpLoadDataWithoutRole(record);
    }

    private static void LoadScripts()
    {
        ResManager.instance.LoadSpecialWarTxtAssetAsync();
        ResManager.instance.LoadLuaTxtAssetAsync();
    }

    /// <summary>The content is ready: "update_success" goes out, and the cache lets go of what older builds left.</summary>
    private static void UpdateSucceeded()
    {
        Report(3, "update_success");
        var clean = Content.CleanCache();
        clean.Completed += _ =>
        {
            if (clean.Succeeded && clean.Result > 0)
            {
                Log.Debug($"Content cache: {clean.Result} files no running catalog names were deleted.");
            }

            // Released here whether or not the cleaning succeeded, as no field keeps the
            // operation.
            clean.Release();
        };
    }

    private void LoadPreloadResource()
    {
        // Ends the dots of a failed attempt and resets the id to 0, without which UpdateContent
        // would not start them again.
        StopDecompression();
        if (!NetworkReachable)
        {
            // Makes the yes button come back here with a fresh count. This exit uses up no
            // attempt, and the tip text is whatever was shown last.
            errorState = ErrorState.loadRequest;
            connectFailArea?.SetActive(true);
        }
        else if (tryLoadCount < MaxAttempts)
        {
            // Counts starts, not failures: five downloads may fail, and the sixth call ends in the
            // exit tip.
            tryLoadCount++;

            // Not owned by the panel: hiding the panel must not stop the update.
            _update = Engine.Runtime.Current.Routines.Start(UpdateContent());
        }
        else
        {
            ShowTip(ErrorTip3, TextAnchor.MiddleLeft);
            errorState = ErrorState.exit;
            connectFailArea?.SetActive(true);
        }
    }

    private IEnumerator UpdateContent()
    {
        var size = Content.GetDownloadSize(PreloadGroup);
        yield return size;
        // Read before the release. A failed size query counts as 0 and takes the path without a
        // download.
        var bytes = size.Succeeded ? size.Result : 0;
        size.Release();
        if (bytes == 0)
        {
            // Nothing to fetch: the bar is full at once, and the dots run until the first script
            // percent arrives.
            StartDecompression();
            LoadScripts();
            UpdateSucceeded();
            yield break;
        }

        Report(2, "download_update");
        if (PackType == SilentPackType)
        {
            canUpdate = true;
        }
        else
        {
            // Cleared for each attempt, so a yes given to an earlier one does not carry over and
            // the player is asked again.
            canUpdate = false;
            // Kept in a field because OnBtnNo shows the same question again.
            tmpHotString = string.Format(DownInfoTip, FormatDownloadSize(bytes));
            ShowTip(tmpHotString, TextAnchor.MiddleCenter);
            errorState = ErrorState.downTip;
            connectFailArea?.SetActive(true);
        }

        // Polls once a frame. The yes button ends the wait through AcceptDownload or the
        // networkTip case; until then nothing is downloaded.
        while (!canUpdate)
        {
            yield return null;
        }

        SetFill(0f);
        var download = Content.DownloadDependencies(PreloadGroup);
        _updateAsyncHandle = download;
        download.Completed += OnDownloadCompleted;
        while (!download.IsDone)
        {
            var status = download.GetDownloadStatus();
            // The total is checked first because it is the divisor below. With no total yet, or
            // all bytes in, the other branch shows the dots.
            if (status.TotalBytes > 0 && status.DownloadedBytes < status.TotalBytes)
            {
                SetFill((float)status.DownloadedBytes / status.TotalBytes);
                SetText(txtPercent, PackType == SilentPackType ? string.Empty : FormatProgress(status.DownloadedBytes, status.TotalBytes));
            }
            else if (timerDecompression == 0)
            {
                StartDecompression();
            }

            yield return null;
        }
    }

    private void OnDownloadCompleted(ContentOperation download)
    {
        // The outcome is read before the operation is released.
        var succeeded = download.Succeeded;
        download.Release();
        // Clears the field only if it still holds this download, so OnDestroy neither releases it
        // twice nor loses track of a newer one.
        if (ReferenceEquals(_updateAsyncHandle, download))
        {
            _updateAsyncHandle = null;
        }

        if (succeeded)
        {
            SetFill(1f);
            LoadScripts();
            UpdateSucceeded();
        }
        else
        {
            Log.Debug("更新失败");
            LoadPreloadResource();
        }
    }

    private void AcceptDownload()
    {
        // A yes to the mobile network question is stored in the preferences, so it also skips the
        // check below on later starts.
        if (Preferences.GetInt(AllowNetworkKey) != 0)
        {
            canUpdate = true;
            return;
        }

        After(RetryDelayMilliseconds, () =>
        {
            // The connection is examined after the delay, not at the click. On mobile data a
            // second question opens, the only one that shows the no button; otherwise the download
            // may begin.
            if (Application.InternetReachability == NetworkReachability.ViaMobileData)
            {
                ShowTip(NetTip, TextAnchor.MiddleLeft);
                errorState = ErrorState.networkTip;
                connectFailArea?.SetActive(true);
                btnNo?.SceneObject.SetActive(true);
            }
            else
            {
                canUpdate = true;
            }
        });
    }

    private void StartDecompression()
    {
        SetFill(1f);
        timerDecompression = TimerManager.Instance?.AddTimeTask(ShowNextDots, DotsPeriodMilliseconds, ETimeUnit.Millisecond, 0) ?? 0;
    }

    private void ShowNextDots()
    {
        // From pointIdx 0 the dots run "..", "...", "." and round again, so pointArray needs three
        // entries.
        SetText(txtPercent, ProcessTip2 + pointArray[(pointIdx + 1) % 3]);
        pointIdx++;
    }

    private void StopDecompression()
    {
        if (timerDecompression != 0)
        {
            TimerManager.Instance?.DelTimeTask(timerDecompression);
            timerDecompression = 0;
        }
    }
}

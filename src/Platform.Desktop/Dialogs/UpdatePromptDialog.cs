using System.Net.Http.Json;

namespace Platform.Desktop.Dialogs;

/// <summary>
/// The partner store's update prompt: asks the version service for the latest published client version and
/// says whether it is newer than the running one. Dismissable only.
/// </summary>
public static class UpdatePromptDialog
{
    public const string Title = "版本更新";
    public const string Close = "关闭";

    public static Dialog Show(HttpClient http, Uri? versionUrl, string runningVersion, Action dismissed)
    {
        var dialog = Dialog.Open(Title);
        var text = dialog.AddText("当前版本：" + runningVersion);
        dialog.AddButtons(dialog.ClosingChoice(Close, dismissed, primary: true));
        if (versionUrl is null)
        {
            text.Text = "当前版本：" + runningVersion + "\n没有可用的更新服务";
            return dialog;
        }

        dialog.Run("正在检查更新…", () => http.GetFromJsonAsync<PublishedVersion>(versionUrl), published =>
        {
            var latest = published?.Version ?? string.Empty;
            text.Text = IsNewer(latest, runningVersion)
                ? $"发现新版本 {latest}（当前版本 {runningVersion}），请前往商店更新"
                : $"当前已是最新版本 {runningVersion}";
        });
        return dialog;
    }

    /// <summary>Compares dotted versions part by part; a text that is not a version is never newer.</summary>
    public static bool IsNewer(string candidate, string running) =>
        Version.TryParse(Pad(candidate), out var a) && Version.TryParse(Pad(running), out var b) && a > b;

    private static string Pad(string version) => version.Contains('.', StringComparison.Ordinal) ? version : version + ".0";

    private sealed record PublishedVersion(string? Version);
}

using Host.Sdk.Partners;
using Platform.Desktop.Dialogs;

namespace Platform.Desktop.Sdk;

/// <summary>The partner store's update prompt on the desktop: a dialog saying whether the local services publish a newer client.</summary>
public sealed class DesktopAppStoreSdk(HttpClient http, DesktopSdkOptions options) : IAppStoreSdk
{
    public void ShowUpdatePrompt(Action onCancel) =>
        UpdatePromptDialog.Show(http, options.VersionCheckUrl, options.ClientVersion, onCancel);
}

using Engine.Scene;
using Engine.Services;
using Engine.UI;

namespace Host.Device;

/// <summary>Shows the device model in the text on its own object; <see cref="Copy"/> puts it on the clipboard.</summary>
public sealed class GetDeviceModel : Component
{
    private bool _shown;

    public void Copy()
    {
        if (GetComponent<Label>() is { } label)
        {
            ClipboardTools.CopyToClipboard(label.Text);
        }
    }

    protected override void OnEnable()
    {
        if (_shown || GetComponent<Label>() is not { } label)
        {
            return;
        }

        _shown = true;
        label.Text = DeviceInfo.DeviceModel;
    }
}

using Engine.Services;
using Platform.Desktop.Dialogs;

namespace Platform.Desktop.Bots;

/// <summary>
/// Answers the desktop SDK's dialogs the way a player going straight into the game would, for bot runs:
/// agree to the terms, log in as the guest, verify later, pay, quit when asked. A busy dialog waits.
/// </summary>
public sealed class DialogAutopilot : Autopilot<Dialog>
{
    public const string ObjectName = "DesktopSdkDialogAutopilot";

    private static readonly Dictionary<string, string> Choices = new(StringComparer.Ordinal)
    {
        [ConsentDialog.Title] = ConsentDialog.Agree,
        [LoginDialog.Title] = LoginDialog.Guest,
        [LoginDialog.SwitchTitle] = LoginDialog.Guest,
        [RealNameDialog.Title] = RealNameDialog.Later,
        [PaymentDialog.Title] = PaymentDialog.Pay,
        [ExitDialog.Title] = ExitDialog.Quit,
        [UpdatePromptDialog.Title] = UpdatePromptDialog.Close,
        [AccountCenterDialog.Title] = AccountCenterDialog.Close,
    };

    public static DialogAutopilot Install() => Install<DialogAutopilot>(ObjectName);

    protected override Dialog? Waiting() => DialogLayer.Top is { IsBusy: false } top ? top : null;

    protected override bool Answer(Dialog dialog)
    {
        if (!Choices.TryGetValue(dialog.Title, out var choice))
        {
            Log.Warning($"Dialog autopilot: no answer for the dialog '{dialog.Title}'");
            return false;
        }

        Log.Debug($"Dialog autopilot: '{dialog.Title}' -> '{choice}'");
        dialog.GetButton(choice).Press();
        return true;
    }
}

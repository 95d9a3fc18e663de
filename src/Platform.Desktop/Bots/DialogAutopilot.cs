using Engine;
using Engine.Scene;
using Engine.Services;

using Platform.Desktop.Dialogs;

namespace Platform.Desktop.Bots;

/// <summary>
/// Answers the desktop SDK's dialogs the way a player going straight into the game would, for bot runs:
/// agree to the terms, log in as the guest, verify later, pay, quit when asked. A dialog is answered in
/// the second frame it waits (its buttons work once it has been laid out) and never while it is busy.
/// </summary>
public sealed class DialogAutopilot : Component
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

    private Dialog? _waiting;

    /// <summary>Dialogs answered so far.</summary>
    public int Answered { get; private set; }

    public static DialogAutopilot Install()
    {
        if (SceneObject.Find(ObjectName)?.GetComponent<DialogAutopilot>() is { } running)
        {
            return running;
        }

        var so = new SceneObject(ObjectName);
        Runtime.Current.Scenes.KeepAcrossLoads(so);
        return so.AddComponent<DialogAutopilot>();
    }

    protected override void OnUpdate()
    {
        var top = DialogLayer.Top;
        if (top is null || top.IsBusy)
        {
            _waiting = null;
            return;
        }

        if (!ReferenceEquals(top, _waiting))
        {
            _waiting = top;
            return;
        }

        _waiting = null;
        if (!Choices.TryGetValue(top.Title, out var choice))
        {
            Log.Warning($"Dialog autopilot: no answer for the dialog '{top.Title}'");
            return;
        }

        Log.Debug($"Dialog autopilot: '{top.Title}' -> '{choice}'");
        Answered++;
        top.GetButton(choice).Press();
    }
}

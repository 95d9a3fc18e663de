using Engine.Scene;
using Engine.Services;
using Host.Shell;

namespace Platform.Desktop.Bots;

/// <summary>
/// Answers the init panel's questions with yes for bot runs (download now, use the mobile network, retry),
/// since they come before any script runs.
/// </summary>
public sealed class InitPanelAutopilot : Autopilot<InitPanel>
{
    public const string ObjectName = "InitPanelAutopilot";

    public static InitPanelAutopilot Install() => Install<InitPanelAutopilot>(ObjectName);

    protected override InitPanel? Waiting() =>
        SceneObject.FindObjectOfType<InitPanel>() is { connectFailArea.ActiveInHierarchy: true } panel ? panel : null;

    protected override bool Answer(InitPanel panel)
    {
        // After its last attempt the panel can only quit: for a bot run that is the failure to report.
        if (panel.errorState == ErrorState.exit)
        {
            Log.Error($"Init panel autopilot: the content update failed (the panel says \"{panel.txtTipContent?.Text}\"); quitting as it asks");
        }
        else
        {
            Log.Debug($"Init panel autopilot: yes to the {panel.errorState} question");
        }

        panel.OnYesNoNetBtnClick();
        return true;
    }
}

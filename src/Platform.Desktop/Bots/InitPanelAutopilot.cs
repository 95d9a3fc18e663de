using Engine;
using Engine.Scene;
using Engine.Services;
using Host.Shell;

namespace Platform.Desktop.Bots;

/// <summary>
/// Answers the init panel's questions with yes for bot runs (download now, use the mobile network, retry),
/// since they come before any script runs. A question is answered in the second frame it is shown.
/// </summary>
public sealed class InitPanelAutopilot : Component
{
    public const string ObjectName = "InitPanelAutopilot";

    private InitPanel? _waiting;

    /// <summary>Questions answered so far.</summary>
    public int Answered { get; private set; }

    public static InitPanelAutopilot Install()
    {
        if (SceneObject.Find(ObjectName)?.GetComponent<InitPanelAutopilot>() is { } running)
        {
            return running;
        }

        var so = new SceneObject(ObjectName);
        Runtime.Current.Scenes.KeepAcrossLoads(so);
        return so.AddComponent<InitPanelAutopilot>();
    }

    protected override void OnUpdate()
    {
        var panel = SceneObject.FindObjectOfType<InitPanel>();
        if (panel is null || panel.connectFailArea is not { ActiveInHierarchy: true })
        {
            _waiting = null;
            return;
        }

        if (!ReferenceEquals(panel, _waiting))
        {
            _waiting = panel;
            return;
        }

        _waiting = null;
        Log.Debug($"Init panel autopilot: yes to the {panel.errorState} question");
        Answered++;
        panel.OnYesNoNetBtnClick();
    }
}

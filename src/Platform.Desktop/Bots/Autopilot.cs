using Engine;
using Engine.Scene;

namespace Platform.Desktop.Bots;

/// <summary>
/// Answers questions that wait for a player, for bot runs. A question is answered in the second frame
/// it is seen waiting, since controls respond only once they have been laid out.
/// </summary>
public abstract class Autopilot<TQuestion> : Component
    where TQuestion : class
{
    private TQuestion? _waiting;

    /// <summary>Questions answered so far.</summary>
    public int Answered { get; private set; }

    /// <summary>The autopilot on its persistent object of the given name, made on first use.</summary>
    protected static TAutopilot Install<TAutopilot>(string objectName)
        where TAutopilot : Autopilot<TQuestion>, new()
    {
        if (SceneObject.Find(objectName)?.GetComponent<TAutopilot>() is { } running)
        {
            return running;
        }

        var so = new SceneObject(objectName);
        Runtime.Current.Scenes.KeepAcrossLoads(so);
        return so.AddComponent<TAutopilot>();
    }

    /// <summary>The question waiting for an answer now, or null.</summary>
    protected abstract TQuestion? Waiting();

    /// <summary>Answers it; false when it has no answer the autopilot knows.</summary>
    protected abstract bool Answer(TQuestion question);

    protected override void OnUpdate()
    {
        var question = Waiting();
        if (question is null || !ReferenceEquals(question, _waiting))
        {
            _waiting = question;
            return;
        }

        _waiting = null;
        if (Answer(question))
        {
            Answered++;
        }
    }
}

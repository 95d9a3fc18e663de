using Engine.Scene;

namespace Engine.Timelines;

/// <summary>Reacts to the signals of the markers that reach its object, by signal name.</summary>
public sealed class SignalListener : Component, IMarkerReceiver
{
    public List<SignalReaction> Reactions = [];

    /// <summary>Adds code to run when the named signal arrives.</summary>
    public void AddReaction(string signal, Action response)
    {
        var reaction = Reactions.Find(r => r.Signal == signal);
        if (reaction is null)
        {
            reaction = new SignalReaction { Signal = signal };
            Reactions.Add(reaction);
        }

        reaction.Response.AddListener(response);
    }

    public void OnMarker(TimelinePlayer player, TimelineMarker marker)
    {
        if (marker is not SignalMarker { Signal: { } signal })
        {
            return;
        }

        foreach (var reaction in Reactions)
        {
            if (reaction.Signal == signal.Name)
            {
                reaction.Response.Invoke();
            }
        }
    }
}

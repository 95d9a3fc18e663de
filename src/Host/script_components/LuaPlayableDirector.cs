using Engine.Scene;
using Engine.Timelines;
using Lua;

namespace Host.ScriptComponents;

/// <summary>Tells the scripts when the timeline player on its object starts and stops, with the player.</summary>
public sealed class LuaPlayableDirector : Component
{
    private TimelinePlayer? _player;
    private LuaFunction? _startAction;
    private LuaFunction? _completeAction;
    private Action<TimelinePlayer>? _onStart;
    private Action<TimelinePlayer>? _onComplete;

    public void SetStartAction(LuaFunction action) => _startAction = action;

    public void SetCompleteAction(LuaFunction action) => _completeAction = action;

    public void Play() => _player?.Play();

    /// <summary>Stops relaying the player's start and stop; the functions stay set.</summary>
    public void Clear()
    {
        if (_player is null)
        {
            return;
        }

        _player.Played -= _onStart;
        _player.Stopped -= _onComplete;
    }

    protected override void OnCreate()
    {
        _player = GetComponent<TimelinePlayer>();
        if (_player is null)
        {
            return;
        }

        _onStart = player => _startAction?.Call(player);
        _onComplete = player => _completeAction?.Call(player);
        _player.Played += _onStart;
        _player.Stopped += _onComplete;
    }
}

using Engine.Loop;
using Engine.Scene;
using Engine.Services;

namespace Engine.Animation;

/// <summary>
/// Plays named states, each a clip with a speed and a loop flag. A state that does not loop ends
/// at its clip's end: <see cref="StateEnded"/> is raised and its next state, if any, follows with
/// the time left over. Transitions move between states on parameter conditions.
/// </summary>
public sealed class Animator : AnimationPlayer
{
    // Bounds the chain of states entered in one frame, so states that end at once cannot spin forever.
    private const int MaxStateChangesPerStep = 8;

    private static readonly AnimationClip NoClip = new("none");

    public List<AnimatorState> States = [];

    /// <summary>The state played when the animator starts, unless one was played already; empty for none.</summary>
    public string DefaultState = string.Empty;

    private readonly AnimatorParameters _parameters = new();
    private readonly ClipFade _fade = new();
    private AnimatorState? _state;
    private AnimatorState? _fadingState;
    private ClipPlayback? _playback;

    /// <summary>Raised with the state's name when a state that does not loop reaches its end.</summary>
    public event Action<string>? StateEnded;

    public AnimatorState? CurrentState => _state;

    public string CurrentStateName => _state?.Name ?? string.Empty;

    /// <summary>Played time over the clip's length: past 1 for a looping state on its second pass, 1 at the end of one that does not loop.</summary>
    public float NormalizedTime
    {
        get
        {
            if (_playback is null)
            {
                return 0f;
            }

            var length = _playback.Clip.Length;
            return length > 0f ? (float)(_playback.Time / length) : 1f;
        }
    }

    /// <summary>The state fading out while a cross-fade into the current one lasts; null otherwise.</summary>
    public AnimatorState? FadingState => _fade.Outgoing is null ? null : _fadingState;

    /// <summary>Played time over the clip's length of the state fading out (see <see cref="NormalizedTime"/>).</summary>
    public float FadingNormalizedTime => _fade.Outgoing is { } outgoing && outgoing.Clip.Length > 0f ? (float)(outgoing.Time / outgoing.Clip.Length) : 0f;

    /// <summary>How much the current state weighs: grows from 0 to 1 during a cross-fade, 1 otherwise.</summary>
    public float CurrentWeight => _playback?.Weight ?? 0f;

    /// <summary>Whether a state is playing and has not reached its end.</summary>
    public bool IsPlaying => _playback is { ReachedEnd: false };

    public bool IsInState(string name) => _state is not null && _state.Name == name;

    public AnimatorState AddState(string name, AnimationClip? clip, bool loop = false, float speed = 1f, string nextState = "")
    {
        var state = new AnimatorState { Name = name, Clip = clip, Loop = loop, Speed = speed, NextState = nextState };
        States.RemoveAll(s => s.Name == name);
        States.Add(state);
        return state;
    }

    public AnimatorState? GetState(string name) => States.Find(s => s.Name == name);

    public bool Play(string stateName) => Play(stateName, 0f);

    /// <summary>Enters a state at a normalised time (0 its start, 1 its end); false when there is no such state.</summary>
    public bool Play(string stateName, float normalizedTime) => Enter(stateName, normalizedTime, fadeLength: 0f);

    /// <summary>Enters a state while the one before keeps playing and fades out over the given seconds.</summary>
    public bool CrossFade(string stateName, float fadeLength, float normalizedTime = 0f) => Enter(stateName, normalizedTime, fadeLength);

    /// <summary>Leaves the current state; the animated values stay as they are.</summary>
    public void Stop()
    {
        _playback?.Interrupt();
        _fade.Clear();
        _state = null;
        _playback = null;
    }

    /// <summary>A routine wait that ends when the current state ends or the animator leaves it.</summary>
    public IRoutineWait WaitForStateEnd()
    {
        var playback = _playback;
        return new WaitWhile(() => IsAlive(this) && playback is not null && playback == _playback && !playback.ReachedEnd);
    }

    public float GetFloat(string name) => _parameters.Get(name);

    public void SetFloat(string name, float value) => _parameters.Set(name, value);

    public int GetInt(string name) => (int)_parameters.Get(name);

    public void SetInt(string name, int value) => _parameters.Set(name, value);

    public bool GetBool(string name) => _parameters.Get(name) != 0f;

    public void SetBool(string name, bool value) => _parameters.Set(name, value ? 1f : 0f);

    public void SetTrigger(string name) => _parameters.SetTrigger(name, true);

    public void ResetTrigger(string name) => _parameters.SetTrigger(name, false);

    protected override void OnStart()
    {
        if (_state is null && DefaultState.Length > 0)
        {
            Play(DefaultState);
        }
    }

    private protected override void Advance(float deltaTime)
    {
        if (_playback is { } fadingIn)
        {
            _fade.Advance(deltaTime, fadingIn);
        }

        var seconds = (double)deltaTime;
        for (var changes = 0; changes < MaxStateChangesPerStep; changes++)
        {
            if (_playback is not { } playback || _state is not { } state)
            {
                return;
            }

            var ended = !playback.ReachedEnd && playback.Advance(seconds * state.Speed, fireEvents: true);
            if (ended)
            {
                StateEnded?.Invoke(state.Name);
            }

            // An event or an end listener may have played another state already.
            if (playback != _playback)
            {
                return;
            }

            var (next, fadeLength) = NextState(state, ended);
            if (next is null || !Enter(next, 0f, fadeLength))
            {
                return;
            }

            seconds = ended && state.Speed > 0f ? playback.Overflow / state.Speed : 0.0;
        }
    }

    private bool Enter(string stateName, float normalizedTime, float fadeLength)
    {
        var state = GetState(stateName);
        if (state is null)
        {
            Log.Warning($"Animator on '{Name}' has no state '{stateName}'.");
            return false;
        }

        var clip = Bind(state.Clip ?? NoClip);
        var next = new ClipPlayback(clip, state.Loop ? AnimationWrapMode.Loop : AnimationWrapMode.Once);
        next.Start(Math.Max(0f, normalizedTime) * (double)clip.Length);
        _playback?.Interrupt();
        _fade.Begin(_playback, _state?.Speed ?? 1f, next, fadeLength);
        _fadingState = _state;
        _state = state;
        _playback = next;
        return true;
    }

    /// <summary>The state to enter now and the seconds of its fade, or no state.</summary>
    private (string? State, float FadeLength) NextState(AnimatorState state, bool ended)
    {
        foreach (var transition in state.Transitions)
        {
            if ((transition.ExitTime < 0f || NormalizedTime >= transition.ExitTime) && _parameters.Allow(transition))
            {
                _parameters.ConsumeTriggers(transition);
                return (transition.To, transition.FadeLength);
            }
        }

        return (ended && state.NextState.Length > 0 ? state.NextState : null, 0f);
    }
}

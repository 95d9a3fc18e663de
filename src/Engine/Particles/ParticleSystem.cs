using System.Numerics;
using Engine.Loop;
using Engine.Scene;

namespace Engine.Particles;

/// <summary>
/// Emits, moves and ends particles: emission by rate over time and distance and by bursts from a
/// shape, start values as constants, ranges or curves, over-lifetime modules, sub-emitters and
/// triggers. The particles live in a pool of <see cref="ParticleMain.MaxParticles"/> made when the
/// system first plays (or when that number changed), so a playing system allocates nothing. While
/// enabled and playing, the frame loop advances it once a frame after the components' per-frame
/// hooks, on scaled or real time as <see cref="ParticleMain.UseUnscaledTime"/> says. A
/// <see cref="ParticleSystemRenderer"/> on the same object draws it.
/// </summary>
public sealed partial class ParticleSystem : Component, IContentChecked, ITicked
{
    /// <summary>The largest pool a system may ask for.</summary>
    public const int MaxPoolSize = 1_000_000;

    /// <summary>The world's pull on particles, scaled by each system's gravity modifier.</summary>
    public static Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public ParticleMain Main = new();

    public ParticleEmission Emission = new();

    public ParticleShape Shape = new();

    public VelocityOverLifetime VelocityOverLifetime = new();

    public ForceOverLifetime ForceOverLifetime = new();

    public VelocityDamping VelocityDamping = new();

    public SizeOverLifetime SizeOverLifetime = new();

    public RotationOverLifetime RotationOverLifetime = new();

    public ColorOverLifetime ColorOverLifetime = new();

    public TextureSheetAnimation TextureSheetAnimation = new();

    public SubEmitters SubEmitters = new();

    public ParticleTriggers Triggers = new();

    /// <summary>Seeds the system's random choices at every play; 0 picks a new seed each time.</summary>
    public uint RandomSeed;

    // Arguments for the child walk, which takes static callbacks so that it allocates nothing (main thread only).
    private static (float T, bool Restart, bool Fixed) _childSimulation;
    private static bool _childAlive;

    private Particle[] _particles = [];
    private int _count;
    private bool _playing;
    private bool _paused;
    private bool _emitting;
    private bool _everPlayed;

    /// <summary>Raised once the system has stopped: stopped emitting and its last particle ended (or was cleared).</summary>
    public event Action<ParticleSystem>? Stopped;

    /// <summary>Playing and not paused: the frame loop advances it.</summary>
    public bool IsPlaying => _playing && !_paused;

    public bool IsPaused => _paused;

    /// <summary>Neither playing nor paused.</summary>
    public bool IsStopped => !_playing && !_paused;

    /// <summary>Still making particles (a system that stopped emitting may still have living ones).</summary>
    public bool IsEmitting => _emitting;

    public int ParticleCount => _count;

    /// <summary>The size of the pool in use (0 before the first play).</summary>
    public int Capacity => _particles.Length;

    /// <summary>Seconds into the current cycle (start delay not counted).</summary>
    public float Time
    {
        get => _time;
        set => _time = Math.Clamp(value, 0f, Main.Duration);
    }

    /// <summary>The living particles, oldest first; valid until the system next steps.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Plays from the start, or goes on after a pause.</summary>
    public void Play(bool withChildren = true)
    {
        PlayThis();
        if (withChildren)
        {
            ForChildren(static s => s.PlayThis());
        }
    }

    public void Pause(bool withChildren = true)
    {
        PauseThis();
        if (withChildren)
        {
            ForChildren(static s => s.PauseThis());
        }
    }

    public void Stop(bool withChildren = true, ParticleStopBehavior stopBehavior = ParticleStopBehavior.StopEmitting)
    {
        StopThis(stopBehavior);
        if (withChildren)
        {
            ForChildren(stopBehavior == ParticleStopBehavior.StopEmitting ? static s => s.StopThis(ParticleStopBehavior.StopEmitting) : static s => s.StopThis(ParticleStopBehavior.StopEmittingAndClear));
        }
    }

    /// <summary>Removes every living particle; playing systems go on emitting.</summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren)
        {
            ForChildren(static s => s._count = 0);
        }
    }

    /// <summary>
    /// Advances by the given seconds at once, then pauses, so the frame loop leaves it where it is:
    /// the way to drive a system by a clock of one's own. With <paramref name="restart"/> (or when it
    /// never played) it first starts from nothing; without, a system that has stopped stays stopped.
    /// </summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true, bool fixedTimeStep = true)
    {
        SimulateThis(t, restart, fixedTimeStep);
        if (withChildren)
        {
            _childSimulation = (t, restart, fixedTimeStep);
            ForChildren(static s => s.SimulateThis(_childSimulation.T, _childSimulation.Restart, _childSimulation.Fixed));
        }
    }

    /// <summary>Emits particles now from the shape, playing or not.</summary>
    public void Emit(int count)
    {
        EnsurePool();
        var space = ParticleSpace.Of(this, _lastPosition, hasPrevious: false);
        var time01 = TimeFraction;
        for (var i = 0; i < count; i++)
        {
            Spawn(space, time01, age: 0f, stepFraction: 1f, null, null);
        }

        SimulateEmitted();
    }

    /// <summary>Emits particles at a world point (sub-emitters), optionally all of one colour.</summary>
    public void EmitAt(Vector3 worldPosition, int count, Maths.Color? color = null)
    {
        EnsurePool();
        var space = ParticleSpace.Of(this, _lastPosition, hasPrevious: false);
        var at = Vector3.Transform(worldPosition, space.WorldToSimulation);
        var time01 = TimeFraction;
        for (var i = 0; i < count; i++)
        {
            Spawn(space, time01, age: 0f, stepFraction: 1f, at, color);
        }

        SimulateEmitted();
    }

    /// <summary>Playing or with living particles (children too, when asked).</summary>
    public bool IsRunning(bool withChildren = true)
    {
        if (_playing || _count > 0)
        {
            return true;
        }

        if (!withChildren)
        {
            return false;
        }

        _childAlive = false;
        ForChildren(static s => _childAlive |= s._playing || s._count > 0);
        return _childAlive;
    }

    /// <summary>Copies the living particles into the list (emptied first); returns how many.</summary>
    public int GetParticles(List<Particle> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        for (var i = 0; i < _count; i++)
        {
            into.Add(_particles[i]);
        }

        return _count;
    }

    /// <summary>
    /// Copies the particles of one trigger event of the last step that had a callback action into
    /// the list (emptied first); returns how many.
    /// </summary>
    public int GetTriggerParticles(ParticleTriggerEventType type, List<Particle> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        if (_triggered is null)
        {
            return 0;
        }

        var found = _triggered[(int)type];
        into.AddRange(found);
        return found.Count;
    }

    IEnumerable<string> IContentChecked.Problems() =>
        Main.Problems()
            .Concat(Emission.Problems())
            .Concat(Shape.Problems())
            .Concat(VelocityOverLifetime.Problems())
            .Concat(ForceOverLifetime.Problems())
            .Concat(VelocityDamping.Problems())
            .Concat(SizeOverLifetime.Problems())
            .Concat(RotationOverLifetime.Problems())
            .Concat(ColorOverLifetime.Problems())
            .Concat(TextureSheetAnimation.Problems())
            .Concat(SubEmitters.Problems())
            .Concat(Triggers.Problems());

    int ITicked.TickSlot { get; set; } = -1;

    void ITicked.Tick()
    {
        if (IsPlaying)
        {
            var time = Runtime.Current.Time;
            Step((Main.UseUnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime) * Main.SimulationSpeed);
        }
    }

    protected override void OnEnable()
    {
        Runtime.Current.Particles.Add(this);
        if (Main.PlayOnAwake)
        {
            StopThis(ParticleStopBehavior.StopEmittingAndClear, quiet: true);
            PlayThis();
        }
    }

    protected override void OnDisable() => Runtime.Current.Particles.Remove(this);

    private void PlayThis()
    {
        if (_paused)
        {
            _paused = false;
            return;
        }

        if (_playing && _emitting)
        {
            return;
        }

        if (_playing)
        {
            // Stopped emitting (or only emitted by hand) with particles still alive: a new cycle begins among them.
            BeginCycle();
            return;
        }

        Restart();
        if (Main.Looping && Main.Prewarm)
        {
            Advance(Main.Duration, fixedTimeStep: true);
        }
    }

    /// <summary>A stopped system given particles by hand moves them (without emitting) until they end.</summary>
    private void SimulateEmitted()
    {
        if (!_playing && _count > 0)
        {
            _playing = true;
            _emitting = false;
        }
    }

    private void PauseThis()
    {
        if (_playing)
        {
            _paused = true;
        }
    }

    private void StopThis(ParticleStopBehavior behavior, bool quiet = false)
    {
        // A paused system told to stop lets its particles finish (or clears them).
        _emitting = false;
        _paused = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear)
        {
            _count = 0;
        }

        if (_playing && _count == 0)
        {
            _playing = false;
            if (!quiet)
            {
                FinishStopped();
            }
        }
    }

    private void SimulateThis(float t, bool restart, bool fixedTimeStep)
    {
        if (restart || !_everPlayed)
        {
            _playing = false;
            _paused = false;
            Restart();
        }
        else if (!_playing)
        {
            // A system that has stopped goes on only with particles emitted since (by Emit); it does not start again.
            if (_count == 0)
            {
                return;
            }

            _playing = true;
        }

        _paused = false;
        Advance(Math.Max(0f, t), fixedTimeStep);
        if (_playing)
        {
            _paused = true;
        }
    }

    /// <summary>Advances in steps of at most a thirtieth of a second, so long spans (prewarm) behave as frames would.</summary>
    private void Advance(float seconds, bool fixedTimeStep)
    {
        const float largest = 1f / 30f;
        while (seconds > 0f && _playing)
        {
            var step = fixedTimeStep ? Math.Min(seconds, largest) : seconds;
            Step(step);
            seconds -= step;
        }
    }

    private void Restart()
    {
        EnsurePool();
        _count = 0;
        _random = new ParticleRandom(RandomSeed != 0 ? RandomSeed : (uint)Environment.TickCount ^ (uint)InstanceId * 2654435761u);
        _systemRandom = _random.Next();
        BeginCycle();
    }

    private void BeginCycle()
    {
        _everPlayed = true;
        _playing = true;
        _paused = false;
        _emitting = true;
        _time = 0f;
        _delayLeft = Main.StartDelay.Evaluate(0f, _random.Next());
        _rateRemainder = 0f;
        _distanceRemainder = 0f;
        _hasLastPosition = false;
        ResetBursts();
    }

    private void EnsurePool()
    {
        var size = Math.Clamp(Main.MaxParticles, 0, MaxPoolSize);
        if (_particles.Length != size)
        {
            var pool = new Particle[size];
            _count = Math.Min(_count, size);
            _particles.AsSpan(0, _count).CopyTo(pool);
            _particles = pool;
        }
    }

    private void FinishStopped()
    {
        Stopped?.Invoke(this);
        switch (Main.StopAction)
        {
            case ParticleStopAction.Disable:
                SceneObject.SetActive(false);
                break;
            case ParticleStopAction.Destroy:
                Destroy(SceneObject);
                break;
            case ParticleStopAction.Callback:
                var components = SceneObject.Components;
                for (var i = 0; i < components.Count; i++)
                {
                    var component = components[i];
                    if (component is IParticleSystemStoppedHandler handler && component.IsActiveAndEnabled)
                    {
                        handler.OnParticleSystemStopped();
                    }
                }

                break;
        }
    }
}

/*
 * Advances a particle system by one step on its own clock. Step moves the living particles first,
 * then walks the emission cycle and spawns births by distance, by rate and by bursts. Each birth
 * is aged at once by the part of the step left after it, so spacing doesn't depend on the frame
 * rate. Update is the shared path for old and new particles and reports whether one survives. The
 * pool's first _count slots hold the living, oldest first. Trigger events are collected during the
 * step and handed to the object's components at its end, before the system checks whether it has
 * stopped.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Scene;

namespace Engine.Particles;

/// <summary>One step of a system: the living particles age and move, then the new ones are born.</summary>
public sealed partial class ParticleSystem
{
    /// <summary>
    /// Replaced on each restart; until the first one, particles emitted by hand draw from seed 1.
    /// </summary>
    private ParticleRandom _random = new(1);
    /// <summary>
    /// One draw per restart, used for the system-wide values (both emission rates and gravity), so
    /// a random range holds still during a run instead of jumping each step.
    /// </summary>
    private float _systemRandom;
    private float _time;
    private float _delayLeft;
    /// <summary>
    /// Fractions of a birth carried between steps, so low rates still emit: 10 per second at 60
    /// steps per second adds about 0.17 a step, giving a birth roughly every sixth step.
    /// </summary>
    private float _rateRemainder;
    private float _distanceRemainder;
    private Vector3 _lastPosition;
    /// <summary>
    /// Cleared when a cycle begins by Play, so the way travelled while stopped makes no births by
    /// distance.
    /// </summary>
    private bool _hasLastPosition;
    /// <summary>
    /// Cycles used up per burst, by index in Emission.Bursts, including those whose probability
    /// draw failed.
    /// </summary>
    private int[] _burstsFired = [];
    /// <summary>
    /// One list per trigger event type, indexed by the enum's value; null until the first event
    /// with a callback action.
    /// </summary>
    private List<Particle>[]? _triggered;
    private bool _triggerCallback;

    private float TimeFraction => Main.Duration > 0f ? Math.Clamp(_time / Main.Duration, 0f, 1f) : 0f;

    /// <summary>Advances the system by seconds of its own clock (already scaled by its simulation speed).</summary>
    internal void Step(float dt)
    {
        // Pausing isn't tested here: Tick checks IsPlaying first, and SimulateThis clears _paused
        // before it advances.
        if (dt <= 0f || !_playing)
        {
            return;
        }

        EnsurePool();
        var position = Transform.Position;
        // Must be built before _lastPosition is overwritten below, since it needs where the
        // emitter was at the previous step.
        var space = ParticleSpace.Of(this, _lastPosition, _hasLastPosition);
        BeginTriggers();
        // Runs before emission because Spawn ages newborns itself; the other order would age them
        // twice.
        UpdateParticles(dt, space);
        if (_emitting)
        {
            EmitOver(dt, space, Vector3.Distance(position, _hasLastPosition ? _lastPosition : position));
        }

        _lastPosition = position;
        _hasLastPosition = true;
        EndTriggers();
        // Emission may have ended in this very step. _playing is cleared before the stop is
        // announced, so a listener that calls Play gets a full restart.
        if (!_emitting && _count == 0)
        {
            _playing = false;
            FinishStopped();
        }
    }

    private void EmitOver(float dt, in ParticleSpace space, float moved)
    {
        // The cycle still runs with emission off, so a system that doesn't loop reaches its end
        // and can stop.
        if (!Emission.Enabled)
        {
            AdvanceCycleWithoutEmitting(dt);
            return;
        }

        var left = dt;
        // Only the part of the step after the delay emits: with 0.03 s of delay left and a step of
        // 0.1 s, 0.07 s remain.
        if (_delayLeft > 0f)
        {
            if (_delayLeft >= left)
            {
                _delayLeft -= left;
                return;
            }

            left -= _delayLeft;
            _delayLeft = 0f;
        }

        // Per unit moved: the births spread along the way the emitter came.
        var distanceRate = Emission.RateOverDistance.Evaluate(TimeFraction, _systemRandom);
        if (distanceRate > 0f && moved > 0f)
        {
            _distanceRemainder += distanceRate * moved;
            var n = (int)_distanceRemainder;
            _distanceRemainder -= n;
            for (var i = 0; i < n; i++)
            {
                // With four births the fractions are 0.25, 0.5, 0.75 and 1: the last is born where
                // the emitter is now with age 0, the earlier ones further back and older.
                var fraction = (i + 1f) / n;
                Spawn(space, TimeFraction, left * (1f - fraction), fraction, null, null);
            }
        }

        // Cuts the step at cycle ends. With a duration of 1, _time 0.9 and 0.3 s left, the first
        // span is 0.1 with 0.2 after it, then the cycle wraps and a span of 0.2 follows. Without
        // looping, the rest of the step is dropped.
        while (left > 0f && _emitting)
        {
            var span = Math.Min(left, Main.Duration - _time);
            EmitSpan(_time, span, after: left - span, dt, space);
            _time += span;
            left -= span;
            if (_time >= Main.Duration)
            {
                if (Main.Looping)
                {
                    _time = 0f;
                    ResetBursts();
                }
                else
                {
                    _time = Main.Duration;
                    _emitting = false;
                }
            }
        }
    }

    private void AdvanceCycleWithoutEmitting(float dt)
    {
        _time += dt;
        if (_time >= Main.Duration)
        {
            if (Main.Looping)
            {
                // The remainder keeps the overshoot, so 5.1 in a cycle of 5 becomes 0.1.
                _time %= Main.Duration;
            }
            else
            {
                _time = Main.Duration;
                _emitting = false;
            }
        }
    }

    /// <summary>Births in [start, start + span) of the cycle; <paramref name="after"/> is the step's time left after the span.</summary>
    private void EmitSpan(float start, float span, float after, float dt, in ParticleSpace space)
    {
        var duration = Main.Duration;
        var time01 = Math.Clamp(start / duration, 0f, 1f);
        // Evaluated once at the span's start and held constant over it.
        var rate = Emission.RateOverTime.Evaluate(time01, _systemRandom);
        if (rate > 0f && span > 0f)
        {
            // The old remainder fixes when births fall. With 0.5 carried, a rate of 10 and a span
            // of 0.25, the sum is 3, so three are born, at 0.05, 0.15 and 0.25.
            var before = _rateRemainder;
            _rateRemainder += rate * span;
            var n = (int)_rateRemainder;
            _rateRemainder -= n;
            for (var k = 0; k < n; k++)
            {
                // The k-th birth is when the running count crosses the next whole number.
                var at = Math.Clamp((k + 1f - before) / rate, 0f, span);
                Spawn(space, time01, span - at + after, StepFraction(dt, span - at + after), null, null);
            }
        }

        var bursts = Emission.Bursts;
        // The list can change while playing; resizing keeps the counts at existing indices and
        // starts added ones at zero.
        if (_burstsFired.Length != bursts.Count)
        {
            Array.Resize(ref _burstsFired, bursts.Count);
        }

        for (var b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            // Zero cycles means no limit, leaving the time test below to end the loop. One span
            // can fire several cycles of a burst.
            while (burst.Cycles == 0 || _burstsFired[b] < burst.Cycles)
            {
                var at = burst.Time + (_burstsFired[b] * burst.Interval);
                // The end is exclusive: a cycle due exactly there waits for the next span, and one
                // due at the duration doesn't fire.
                if (at >= start + span || at >= duration)
                {
                    break;
                }

                // Counted before the probability draw, so a failed draw uses up the cycle instead
                // of being tried again.
                _burstsFired[b]++;
                if (burst.Probability < 1f && _random.Next() >= burst.Probability)
                {
                    continue;
                }

                var count = (int)MathF.Round(burst.Count.Evaluate(at / duration, _random.Next()));
                // A burst already overdue, as after Time was set forward, gets its full age: due
                // at 0.2 in a span from 1 to 1.1, it is 0.9 s old.
                var age = Math.Max(0f, start + span - at) + after;
                for (var i = 0; i < count; i++)
                {
                    Spawn(space, at / duration, age, StepFraction(dt, age), null, null);
                }
            }
        }
    }

    /// <summary>
    /// Turns an age at the step's end into a place along the step: age 0.025 in a step of 0.1 gives
    /// 0.75. Ages beyond the step clamp to 0, its beginning.
    /// </summary>
    private static float StepFraction(float dt, float age) => dt > 0f ? Math.Clamp(1f - (age / dt), 0f, 1f) : 1f;

    private void ResetBursts() => Array.Clear(_burstsFired);

    /// <summary>
    /// A new particle from the shape (or at a point of simulation space), then aged by the part of the
    /// step after its birth. <paramref name="stepFraction"/> places a world-simulation birth along the
    /// emitter's way in the step: 0 where it was, 1 where it is.
    /// </summary>
    private void Spawn(in ParticleSpace space, float time01, float age, float stepFraction, Vector3? at, Color? color)
    {
        // A full pool drops the birth; living particles are not replaced.
        if (_count >= _particles.Length)
        {
            return;
        }

        // The particle's random factors all derive from this seed and a use, so a curve gets the
        // same factor every step without it being stored.
        var seed = _random.NextUInt();
        var main = Main;
        var lifetime = main.StartLifetime.Evaluate(time01, ParticleRandom.Of(seed, ParticleRandomUse.Lifetime));
        if (lifetime <= 0f)
        {
            return;
        }

        // Sampled even when a point is given, because the direction still comes from the shape.
        Shape.Sample(ref _random, out var shapePosition, out var shapeDirection);
        Vector3 position;
        if (at is { } point)
        {
            position = point;
        }
        else
        {
            position = Vector3.Transform(shapePosition, space.Emit) - (space.Moved * (1f - stepFraction));
        }

        var direction = Vector3.TransformNormal(shapeDirection, space.Emit);
        // A near-zero direction can't be normalised without giving NaN, so it falls back to the Z
        // axis.
        direction = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Vector3.UnitZ;
        var speed = main.StartSpeed.Evaluate(time01, ParticleRandom.Of(seed, ParticleRandomUse.Speed)) * space.SpeedScale;
        var size = main.StartSize.Evaluate(time01, ParticleRandom.Of(seed, ParticleRandomUse.Size)) * space.SizeScale;
        var startColor = color ?? main.StartColor.Evaluate(time01, ParticleRandom.Of(seed, ParticleRandomUse.Color));
        ref var p = ref _particles[_count];
        p = new Particle
        {
            Position = position,
            Velocity = direction * speed,
            StartLifetime = lifetime,
            RemainingLifetime = lifetime,
            StartSize = size,
            Size = size,
            Rotation = main.StartRotation.Evaluate(time01, ParticleRandom.Of(seed, ParticleRandomUse.Rotation)),
            StartColor = startColor,
            Color = startColor,
            RandomSeed = seed,
        };

        // Needed before the birth sub-emitters, which may inherit the colour, and for births of
        // age 0, which skip Update.
        Refresh(ref p);
        if (SubEmitters.Enabled)
        {
            EmitSubs(SubEmitterEvent.Birth, p, space);
        }

        // The slot counts as living only from here, so a particle that ends within its first step
        // is overwritten by the next birth.
        if (age <= 0f || Update(ref p, age, space))
        {
            _count++;
        }
    }

    private void UpdateParticles(float dt, in ParticleSpace space)
    {
        // Survivors are packed towards the front; kept never passes i, so no unread particle is
        // overwritten.
        var kept = 0;
        for (var i = 0; i < _count; i++)
        {
            // Updated in place, kept in birth order: the oldest stays first.
            var p = _particles[i];
            if (Update(ref p, dt, space))
            {
                _particles[kept++] = p;
            }
        }

        _count = kept;
    }

    /// <summary>Ages and moves one particle; false when it ended (its death sub-emitters have fired).</summary>
    private bool Update(ref Particle p, float dt, in ParticleSpace space)
    {
        p.RemainingLifetime -= dt;
        if (p.RemainingLifetime <= 0f)
        {
            // RemainingLifetime is now zero or negative, so adding it to dt gives the time
            // actually lived: 0.03 s left in a step of 0.1 gives -0.07, hence 0.03 s of movement.
            // Only the sub-emitters need this position.
            if (SubEmitters.Enabled)
            {
                // Where it was when its life ran out within the step.
                p.Position += (p.Velocity + p.AnimatedVelocity) * (dt + p.RemainingLifetime);
                EmitSubs(SubEmitterEvent.Death, p, space);
            }

            return false;
        }

        var age = p.NormalizedAge;
        var seed = p.RandomSeed;
        // Follows the system's cycle rather than the particle's age, so one modifier applies to
        // all particles at that moment.
        var gravity = Main.GravityModifier.Evaluate(TimeFraction, _systemRandom);
        if (gravity != 0f)
        {
            p.Velocity += Vector3.TransformNormal(Gravity, space.WorldToSimulation) * (gravity * dt);
        }

        var force = ForceOverLifetime;
        if (force.Enabled)
        {
            var f = new Vector3(
                force.X.Evaluate(age, ParticleRandom.Of(seed, ParticleRandomUse.ForceX)),
                force.Y.Evaluate(age, ParticleRandom.Of(seed, ParticleRandomUse.ForceY)),
                force.Z.Evaluate(age, ParticleRandom.Of(seed, ParticleRandomUse.ForceZ)));
            p.Velocity += ToSimulation(f, force.Space, space) * dt;
        }

        // Comes after gravity and force so that it limits what they added, and before the animated
        // velocity, which it leaves alone.
        if (VelocityDamping.Enabled)
        {
            Damp(ref p, age, dt);
        }

        var velocity = VelocityOverLifetime;
        if (velocity.Enabled)
        {
            var v = new Vector3(
                velocity.X.Evaluate(age, ParticleRandom.Of(seed, ParticleRandomUse.VelocityX)),
                velocity.Y.Evaluate(age, ParticleRandom.Of(seed, ParticleRandomUse.VelocityY)),
                velocity.Z.Evaluate(age, ParticleRandom.Of(seed, ParticleRandomUse.VelocityZ)));
            // Replaced each step rather than accumulated, unlike the forces, which add to
            // Velocity.
            p.AnimatedVelocity = ToSimulation(v, velocity.Space, space);
        }

        p.Position += (p.Velocity + p.AnimatedVelocity) * dt;
        if (RotationOverLifetime.Enabled)
        {
            p.Rotation += RotationOverLifetime.AngularVelocity.Evaluate(age, ParticleRandom.Of(seed, ParticleRandomUse.AngularVelocity)) * dt;
        }

        // Must precede the trigger test, which uses the new size.
        Refresh(ref p);
        return !Triggers.Enabled || Trigger(ref p, space);
    }

    /// <summary>Size, colour and frame from the start values and the particle's age.</summary>
    private void Refresh(ref Particle p)
    {
        var age = p.NormalizedAge;
        var seed = p.RandomSeed;
        // Computed from the start values each time, so the factors don't compound from step to
        // step.
        p.Size = SizeOverLifetime.Enabled ? p.StartSize * SizeOverLifetime.Size.Evaluate(age, ParticleRandom.Of(seed, ParticleRandomUse.SizeOverLifetime)) : p.StartSize;
        p.Color = ColorOverLifetime.Enabled ? p.StartColor * ColorOverLifetime.Color.Evaluate(age, ParticleRandom.Of(seed, ParticleRandomUse.ColorOverLifetime)) : p.StartColor;
        var sheet = TextureSheetAnimation;
        if (sheet.Enabled)
        {
            var frames = sheet.FrameCount;
            var start = sheet.StartFrame.Evaluate(age, ParticleRandom.Of(seed, ParticleRandomUse.StartFrame));
            var through = sheet.FrameOverTime.Evaluate(age, ParticleRandom.Of(seed, ParticleRandomUse.Frame)) * sheet.Cycles;
            // Keeps the position within the current cycle: a curve value of 0.6 over 2 cycles
            // gives 1.2, hence 0.2.
            var phase = through - MathF.Floor(through);
            if (phase == 0f && through > 0f)
            {
                // The very end of a cycle shows its last frame, not the first of the next.
                phase = 1f - 1e-6f;
            }

            var frame = (int)MathF.Floor(start + (phase * frames));
            // C# remainders keep the sign, so a second one brings negatives into range: -1 of 8
            // frames becomes 7.
            frame = ((frame % frames) + frames) % frames;
            if (sheet.Layout == TextureSheetLayout.SingleRow)
            {
                // A random row comes from the particle's seed, so it doesn't change during its
                // life.
                var row = sheet.RandomRow ? (int)(ParticleRandom.Of(seed, ParticleRandomUse.Row) * sheet.TilesY) : sheet.RowIndex;
                frame += Math.Clamp(row, 0, sheet.TilesY - 1) * sheet.TilesX;
            }

            p.Frame = frame;
        }
    }

    private void Damp(ref Particle p, float age, float dt)
    {
        var seed = p.RandomSeed;
        var damping = VelocityDamping;
        var limit = damping.Limit.Evaluate(age, ParticleRandom.Of(seed, ParticleRandomUse.Limit));
        var speed = p.Velocity.Length();
        if (speed > limit && speed > 0f)
        {
            // The excess shrinks by the dampen share per thirtieth of a second, whatever the step.
            var keep = MathF.Pow(1f - damping.Dampen, dt * 30f);
            // At limit 2, speed 10, dampen 0.5 and a step of 1/30 s, the excess of 8 halves and
            // the speed becomes 6.
            var target = limit + ((speed - limit) * keep);
            p.Velocity *= target / speed;
        }

        var drag = damping.Drag.Evaluate(age, ParticleRandom.Of(seed, ParticleRandomUse.Drag));
        if (drag > 0f)
        {
            // Exponential decay gives the same result however the time is divided and can't
            // reverse the motion: drag 2 over 0.5 s leaves about 37%.
            p.Velocity *= MathF.Exp(-drag * dt);
        }
    }

    /// <summary>
    /// Rotates a module's vector into simulation axes; only values given in the system's own axes
    /// take on its speed scale.
    /// </summary>
    private static Vector3 ToSimulation(Vector3 v, ParticleSimulationSpace axes, in ParticleSpace space) =>
        axes == ParticleSimulationSpace.World
            ? Vector3.TransformNormal(v, space.WorldToSimulation)
            : Vector3.TransformNormal(v, space.OwnToSimulation) * space.SpeedScale;

    private void EmitSubs(SubEmitterEvent when, in Particle p, in ParticleSpace space)
    {
        var emitters = SubEmitters.Emitters;
        for (var i = 0; i < emitters.Count; i++)
        {
            var sub = emitters[i];
            // Emitting into itself would change the pool while its particles are being worked on,
            // so a system is barred as its own sub-emitter.
            if (sub.Event == when && sub.System is { } system && system != this && IsAlive(system))
            {
                system.EmitAt(Vector3.Transform(p.Position, space.ToWorld), sub.EmitCount, sub.InheritColor ? p.Color : null);
            }
        }
    }

    private void BeginTriggers()
    {
        _triggerCallback = false;
        if (_triggered is null)
        {
            return;
        }

        // Emptied rather than replaced, so their storage is reused; GetTriggerParticles can read
        // the last step's events until then.
        foreach (var list in _triggered)
        {
            list.Clear();
        }
    }

    /// <summary>Tests a particle against the trigger colliders; false when an event's action kills it.</summary>
    private bool Trigger(ref Particle p, in ParticleSpace space)
    {
        var world = Vector3.Transform(p.Position, space.ToWorld);
        var radius = p.Size * Triggers.RadiusScale;
        var inside = false;
        var colliders = Triggers.Colliders;
        for (var i = 0; i < colliders.Count && !inside; i++)
        {
            inside = colliders[i] is IParticleTriggerCollider collider && IsAlive(colliders[i]) && collider.Overlaps(world, radius);
        }

        // New particles start with this false, so one born inside a collider reports an enter.
        var was = p.InTrigger;
        p.InTrigger = inside;
        var alive = Handle(inside ? ParticleTriggerEventType.Inside : ParticleTriggerEventType.Outside, p);
        if (inside != was)
        {
            // A crossing raises two events, such as Inside and Enter. Handle runs for the second
            // even if the first killed the particle, so its callback is still recorded.
            alive &= Handle(inside ? ParticleTriggerEventType.Enter : ParticleTriggerEventType.Exit, p);
        }

        return alive;
    }

    private bool Handle(ParticleTriggerEventType type, in Particle p)
    {
        switch (Triggers.ActionFor(type))
        {
            case ParticleTriggerAction.Kill:
                return false;
            case ParticleTriggerAction.Callback:
                _triggered ??= [[], [], [], []];
                // Stores the particle as it is after this step's move, with InTrigger already
                // updated.
                _triggered[(int)type].Add(p);
                _triggerCallback = true;
                return true;
            default:
                return true;
        }
    }

    private void EndTriggers()
    {
        // Handlers are called once per step however many particles were recorded, and not at all
        // if none were.
        if (!_triggerCallback)
        {
            return;
        }

        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is IParticleTriggerHandler handler && component.IsActiveAndEnabled)
            {
                handler.OnParticleTrigger();
            }
        }
    }

    /// <summary>Runs a step on every system below this one (not itself), depth first.</summary>
    private void ForChildren(Action<ParticleSystem> action) => Walk(Transform, action, this);

    /// <summary>
    /// Acts on a child's systems before going deeper. The root is passed as an argument and callers
    /// use static lambdas, so the walk needs no closure.
    /// </summary>
    private static void Walk(Transform parent, Action<ParticleSystem> action, ParticleSystem root)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            var components = child.SceneObject.Components;
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is ParticleSystem system && system != root)
                {
                    action(system);
                }
            }

            Walk(child, action, root);
        }
    }
}

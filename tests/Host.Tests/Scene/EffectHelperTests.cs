/*
 * Covers small scene helpers for particles, clips, card moves, effect variants and rotation by
 * stepping exact amounts of time and comparing the outcome with worked numbers. The builders
 * Sparks, Animated and Variants make objects with known rates, from which those numbers follow.
 * The time scale and EffectPlayOnEnableRandom.ranIdx are static and would leak into the next test,
 * so Dispose puts both back.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Headless;
using Engine.Loop;
using Engine.Maths;
using Engine.Particles;
using Engine.Rendering;
using Engine.Scene;
using Host.Scene;

namespace Host.Tests.Scene;

public sealed class EffectHelperTests : IDisposable
{
    private readonly HeadlessRunner _run = new();

    public void Dispose()
    {
        EffectPlayOnEnableRandom.ranIdx = 0;
        _run.Runtime.Time.TimeScale = 1f;
        _run.Dispose();
    }

    [Fact]
    public void WithTheGamePausedRealTimeHelpersKeepParticlesAndClipsMovingAtTheirSpeed()
    {
        var effect = new SceneObject("effect");
        var parent = Sparks(effect, "parent");
        var child = Sparks(new SceneObject("child"), "child");
        child.Transform.SetParent(effect.Transform, worldPositionStays: false);
        effect.AddComponent<ParticalWithoutTimeScale>();

        var real = Animated("real");
        var counted = real.AddComponent<AnimationWithoutTimeScale>();
        var doubled = Animated("doubled");
        doubled.AddComponent<AnimationUnscaled>().customTimeScale = 2f;
        var plain = Animated("plain");

        // One frame at normal speed lets the components start before the pause. The start
        // positions are read after it, so its movement does not count in the differences.
        _run.Step();
        Time.TimeScale = 0f;
        var startX = (doubled.Transform.LocalPosition.X, plain.Transform.LocalPosition.X);
        // Ten frames of 0.05 s are half a second of real time: 10 × 0.5 = 5 particles, and 0.5 × 2
        // = 1 unit for the doubled clip. The plain clip follows game time and stays put.
        _run.StepFrames(10, 0.05f);

        // Ten particles a second each, once: every system exactly at real time.
        Assert.Equal((5, 5), (parent.ParticleCount, child.ParticleCount));
        // The clip sits where the counted real time says (while the game runs, the engine's own step adds a frame on top).
        Assert.Equal(counted.time, real.Transform.LocalPosition.X, 4);
        // The counted time includes the one default frame of 1/60 s before the pause; taking it
        // off leaves the paused half second.
        Assert.Equal(0.5f, counted.time - (1f / 60f), 4);
        Assert.Equal(1.0f, doubled.Transform.LocalPosition.X - startX.Item1, 2);
        Assert.Equal(0f, plain.Transform.LocalPosition.X - startX.Item2, 4);

        // At full speed the unscaled clip runs at its own speed still.
        Time.TimeScale = 1f;
        var before = doubled.Transform.LocalPosition.X;
        _run.StepFrames(4, 0.05f);
        // Four frames of 0.05 s at double speed give 0.2 × 2 = 0.4. If the engine's own playback
        // ran on top, it would add another 0.2.
        Assert.Equal(0.4f, doubled.Transform.LocalPosition.X - before, 2);
    }

    [Fact]
    public void ParticleExPutsEveryParticleRendererBelowItInsideOrOutsideTheMasks()
    {
        var inside = new SceneObject("inside");
        inside.AddComponent<ParticleEx>().visibleInsideMask = true;
        var outside = new SceneObject("outside");
        // The flag keeps its default here, which has to mean outside the masks.
        outside.AddComponent<ParticleEx>();
        var a = Sparks(new SceneObject("a"), "a").SceneObject.AddComponent<ParticleSystemRenderer>();
        a.Transform.SetParent(inside.Transform, worldPositionStays: false);
        var b = Sparks(new SceneObject("b"), "b").SceneObject.AddComponent<ParticleSystemRenderer>();
        b.Transform.SetParent(outside.Transform, worldPositionStays: false);
        // Flag and children are set only after ParticleEx was added, so the renderers must be
        // switched during this step, not on adding.
        _run.Step();

        Assert.Equal((SpriteMaskInteraction.VisibleInsideMask, SpriteMaskInteraction.VisibleOutsideMask), (a.MaskInteraction, b.MaskInteraction));
    }

    [Fact]
    public void ANewMoveFirstFinishesTheRunningOneAndAZeroDurationJumpsWithoutItsEndAction()
    {
        var mover = new SceneObject("card", rectTransform: true).AddComponent<CustomMoveWithCurve>();
        // The curve is uneven on purpose: at half the time it has covered 0.9 of the way, so
        // linear movement would fail the check.
        mover.aniCurve = new Curve(new Keyframe(0f, 0f), new Keyframe(0.5f, 0.9f), new Keyframe(1f, 1f));
        var ends = new List<string>();
        _run.Step();

        mover.MoveTo(new Vector2(100, 0), 1f, true, () => ends.Add("first"));
        // Six frames bring the move to 0.5 s, not 0.6, because one of them passes without
        // advancing it. The curve then gives 0.9 × 100 = 90.
        _run.StepFrames(6, 0.1f);
        Assert.Equal(90f, mover.rt!.AnchoredPosition.X, 1);

        mover.MoveTo(new Vector2(0, 50), 1f, false, () => ends.Add("second"));
        // All of this happens inside MoveTo: the running move is put on its target and its end
        // action runs, so the new move starts from exactly (100, 0).
        Assert.Equal(["first"], ends);
        Assert.Equal(new Vector2(100, 0), mover.rt.AnchoredPosition);
        _run.StepFrames(6, 0.1f);
        // Without the curve the move is linear: halfway from (100, 0) to (0, 50) is (50, 25).
        Assert.Equal(new Vector2(50, 25), mover.rt.AnchoredPosition);

        mover.MoveTo(new Vector2(7, 7), 0f, false, () => ends.Add("never"));
        // The running move is still finished first, which adds "second". A caller that passes a
        // zero duration must not depend on its own end action.
        Assert.Equal(["first", "second"], ends);
        Assert.Equal(new Vector2(7, 7), mover.rt.AnchoredPosition);
        Assert.False(mover.isMoving);

        mover.MoveTo(new Vector2(8, 8), 0.2f, false, () => ends.Add("last"));
        _run.StepFrames(4, 0.1f);
        Assert.Equal(["first", "second", "last"], ends);
        Assert.Equal(new Vector2(8, 8), mover.rt.AnchoredPosition);
    }

    [Fact]
    public void EnablesWalkTheVariantsInTurnAcrossInstances()
    {
        var a = Variants("a");
        var b = Variants("b");
        var shown = new List<int>();
        foreach (var holder in new[] { a, b, a })
        {
            // Each off and on raises an enable, which advances the shared index before it is used:
            // from 0 the two variants come up as 1, 0, 1.
            holder.SceneObject.SetActive(false);
            holder.SceneObject.SetActive(true);
            // The search returns the first active variant, so a result of 1 also proves that
            // variant 0 was switched off.
            shown.Add(Array.FindIndex(holder.effList, e => e.ActiveSelf));
        }

        Assert.Equal([1, 0, 1], shown);
    }

    [Fact]
    public void RotatorsTurnByTheirSpeedsOfGameTime()
    {
        var centre = new SceneObject("centre");
        centre.Transform.Position = new Vector3(5, 5, 0);
        var orbiter = new SceneObject("orbiter");
        orbiter.Transform.SetParent(centre.Transform, worldPositionStays: false);
        orbiter.Transform.LocalPosition = new Vector3(1, 0, 0);
        orbiter.AddComponent<RotateSelf>();
        var spinner = new SceneObject("spinner").AddComponent<Auto_Rotato>();
        spinner.rotateSpeedVec = new Vector3(0, 0, 0.5f);
        // A step of no length starts the components without turning them, so the 0.9 s that follow
        // are the whole turning time.
        _run.Step(0f);
        _run.StepFrames(9, 0.1f);

        // 90 degrees clockwise (seen from the camera) around the centre: from its right to below it.
        Assert.Equal(5f, orbiter.Transform.Position.X, 3);
        Assert.Equal(4f, orbiter.Transform.Position.Y, 3);
        // 45 degrees in 0.9 s are 50 a second for a speed value of 0.5; the orbiter's default
        // makes 90 in the same time, which is 100 a second.
        Assert.Equal(45f, spinner.Transform.LocalEulerAngles.Z, 2);
    }

    private EffectPlayOnEnableRandom Variants(string name)
    {
        var holder = new SceneObject(name);
        // Switched off before the component is added, so building the holder raises no enable and
        // leaves the shared index alone.
        holder.SetActive(false);
        var component = holder.AddComponent<EffectPlayOnEnableRandom>();
        component.effList = [new SceneObject($"{name} 0"), new SceneObject($"{name} 1")];
        foreach (var variant in component.effList)
        {
            variant.Transform.SetParent(holder.Transform, worldPositionStays: false);
        }

        return component;
    }

    private static ParticleSystem Sparks(SceneObject so, string name)
    {
        so.Name = name;
        var system = so.AddComponent<ParticleSystem>();
        // A lifetime of 100 s outlasts the test, so the particle count equals the number emitted.
        system.Main.StartLifetime = new ParticleCurve(100f);
        system.Emission.RateOverTime = new ParticleCurve(10f);
        system.RandomSeed = 3;
        return system;
    }

    /// <summary>An object whose clip moves it one unit along X per second, looping over ten seconds.</summary>
    private static SceneObject Animated(string name)
    {
        var so = new SceneObject(name);
        var clip = new AnimationClip("slide", AnimationWrapMode.Loop);
        clip.SetCurve<Transform>(string.Empty, "LocalPosition.X", Curve.Linear(0f, 0f, 10f, 10f));
        var animation = so.AddComponent<ClipAnimation>();
        animation.AddClip(clip);
        animation.DefaultClip = clip;
        return so;
    }
}

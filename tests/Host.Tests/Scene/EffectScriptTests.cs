/*
 * Builds scene objects in C#, lets a Lua chunk find them by name and call their components, then
 * steps frames and checks the outcome from both sides. The script leaves its results in globals
 * such as triggers, entered and arrived, which later DoString calls read back. The constructor
 * starts the Lua server first, because the test runs scripts on it straight away.
 */
using System.Numerics;
using Engine.Headless;
using Engine.Lines;
using Engine.Particles;
using Engine.Scene;
using Host.Scene;
using Lua;

namespace Host.Tests.Scene;

/// <summary>The effect classes on the host's custom list, driven by a script through the generated bindings.</summary>
public sealed class EffectScriptTests : IDisposable
{
    private readonly HeadlessRunner _run = new();
    private readonly LuaServer _lua = new();

    public EffectScriptTests()
    {
        _lua.StartImmediately();
    }

    public void Dispose()
    {
        _lua.Dispose();
        _run.Dispose();
    }

    [Fact]
    public void AScriptLinksObjectsHearsTriggersMovesCardsAndCannotWriteOutsideTheDataFolder()
    {
        var template = new SceneObject("line template");
        template.AddComponent<LineRenderer>();
        var hub = new SceneObject("hub");
        hub.AddComponent<MyLineList>().lineGo = template;
        new SceneObject("planet").Transform.Position = new Vector3(4, 0, 0);

        var wall = new SceneObject("wall").AddComponent<EverywhereCollider>();
        var fountain = new SceneObject("fountain");
        var system = fountain.AddComponent<ParticleSystem>();
        // Playing is left to the script, so the burst cannot fire before the script has added its
        // event function.
        system.Main.PlayOnAwake = false;
        // With no steady emission, the four particles of the burst at time 0 are the only ones,
        // which makes the count of entering particles exact.
        system.Emission.RateOverTime = new ParticleCurve(0f);
        system.Emission.Bursts.Add(new ParticleBurst(0f, 4f));
        system.Triggers.Enabled = true;
        system.Triggers.Colliders.Add(wall);
        fountain.AddComponent<ParticleSystemCollisionHandler>();
        new SceneObject("card", rectTransform: true).AddComponent<CustomMoveWithCurve>();

        // Both AddLine calls use id 3 and must leave one link. The save to a path that climbs out
        // of its folder runs in pcall, so the expected error becomes a false result with a message
        // instead of ending the chunk.
        _lua.DoString("""
            local hub = SceneObject.Find('hub'):GetComponent(MyLineList)
            hub:AddLine(3, SceneObject.Find('planet'))
            hub:AddLine(3, SceneObject.Find('planet'))

            local handler = SceneObject.Find('fountain'):GetComponent(ParticleSystemCollisionHandler)
            triggers = 0
            handler:AddEvent(function()
                triggers = triggers + 1
                entered = handler:GetTriggerParticles(ParticleTriggerEventType.Enter, handler.particles)
            end)
            SceneObject.Find('fountain'):GetComponent(ParticleSystem):Play()

            local card = SceneObject.Find('card'):GetComponent(CustomMoveWithCurve)
            card:MoveTo(Vector2.New(10, 20), 0.1, false, function() arrived = true end)

            escaped, message = pcall(function()
                Utils.SaveShareImageByTexture('../../escape.png', Texture2D.New(2, 2))
            end)
            """);
        // Twelve default frames of 1/60 s last 0.2 s, enough for the card's move of 0.1 s and for
        // the line to reach full length.
        _run.StepFrames(12);

        // Four units: seven wave points between the two ends.
        var link = Assert.Single(hub.GetComponent<MyLineList>()!.lineList).Value;
        Assert.Equal(9, link.wayPoints.Count);
        Assert.Equal(9, link.lineRenderer!.PositionCount);
        // Lua integers arrive boxed as long, so the expected values need the L suffix to compare
        // equal.
        Assert.Equal(1L, _lua.DoString("return triggers"));
        Assert.Equal(4L, _lua.DoString("return entered"));
        Assert.Equal(true, _lua.DoString("return arrived"));
        Assert.Equal(false, _lua.DoString("return escaped"));
        Assert.Contains("lies outside", (string)_lua.DoString("return message")!, StringComparison.Ordinal);

        // Clearing and replaying the system lets its burst go off again; a count that stays at 1
        // shows that the script's function is no longer called.
        _lua.DoString("SceneObject.Find('fountain'):GetComponent(ParticleSystemCollisionHandler):RemoveEvent()");
        system.Play();
        system.Stop(stopBehavior: ParticleStopBehavior.StopEmittingAndClear);
        system.Play();
        _run.StepFrames(2);
        Assert.Equal(1L, _lua.DoString("return triggers"));
    }

    private sealed class EverywhereCollider : Component, IParticleTriggerCollider
    {
        /// <summary>
        /// Every point counts as inside, so all particles enter the trigger wherever they are
        /// emitted.
        /// </summary>
        public bool Overlaps(Vector3 worldPoint, float radius) => true;
    }
}

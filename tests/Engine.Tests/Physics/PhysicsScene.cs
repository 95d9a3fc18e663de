/*
 * Gives physics tests a headless runner, factories for boxes and balls, and a component that logs
 * contacts. A test class derives from PhysicsScene, places objects with Box and Ball, and advances
 * time with Steps; ContactLog receives the contact callbacks during those steps and keeps them for
 * later assertions. The runner lives as long as the test instance and is disposed with it.
 */
using System.Numerics;
using Engine.Headless;
using Engine.Loop;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Tests.Physics;

/// <summary>A headless runtime with helpers to place bodies and colliders; frames of one fixed step each.</summary>
public abstract class PhysicsScene : IDisposable
{
    protected PhysicsScene()
    {
        // xUnit creates a new instance for each test case, so each one starts with its own runner.
        Runner = new HeadlessRunner();
    }

    protected HeadlessRunner Runner { get; }

    protected static float Step => Time.FixedDeltaTime;

    public void Dispose()
    {
        Runner.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The frame time equals the fixed step, so a count of frames is also a count of steps. Tests
    /// that need shorter frames call Runner themselves.
    /// </summary>
    protected void Steps(int count) => Runner.StepFrames(count, Step);

    /// <summary>
    /// With body left null no Rigidbody2D is added and the box is a static collider. Size is the
    /// full width and height, so a height of 1 reaches 0.5 above the centre.
    /// </summary>
    protected static SceneObject Box(string name, Vector2 position, Vector2 size, RigidbodyType2D? body = null, bool trigger = false, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = new Vector3(position, 0f);
        if (body is { } type)
        {
            obj.AddComponent<Rigidbody2D>().BodyType = type;
        }

        var box = obj.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        return obj;
    }

    /// <summary>
    /// Unlike Box, a ball is dynamic unless told otherwise; pass null for a static circle.
    /// </summary>
    protected static SceneObject Ball(string name, Vector2 position, float radius, RigidbodyType2D? body = RigidbodyType2D.Dynamic, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = new Vector3(position, 0f);
        if (body is { } type)
        {
            obj.AddComponent<Rigidbody2D>().BodyType = type;
        }

        obj.AddComponent<CircleCollider2D>().Radius = radius;
        return obj;
    }

    protected static Vector2 Position2(SceneObject obj) => new(obj.Transform.Position.X, obj.Transform.Position.Y);
}

/// <summary>Writes every contact message its object receives, in order, as "phase:other".</summary>
public sealed class ContactLog : Component, ICollisionHandler2D, ITriggerHandler2D
{
    public List<string> Lines { get; } = [];

    /// <summary>
    /// Triggers add to Lines only, so an index in this list does not match the same index in Lines.
    /// </summary>
    public List<Collision2D> Collisions { get; } = [];

    public void OnCollisionEnter2D(Collision2D collision) => Note("collision-enter", collision);

    public void OnCollisionStay2D(Collision2D collision) => Note("collision-stay", collision);

    public void OnCollisionExit2D(Collision2D collision) => Note("collision-exit", collision);

    public void OnTriggerEnter2D(Collider2D other) => Lines.Add("trigger-enter:" + other.Name);

    public void OnTriggerStay2D(Collider2D other) => Lines.Add("trigger-stay:" + other.Name);

    public void OnTriggerExit2D(Collider2D other) => Lines.Add("trigger-exit:" + other.Name);

    /// <summary>The log with runs of the same line folded into one.</summary>
    public List<string> Folded()
    {
        var folded = new List<string>();
        foreach (var line in Lines)
        {
            // Comparing with the last kept line alone preserves order and later returns: a, a, b,
            // a becomes a, b, a.
            if (folded.Count == 0 || folded[^1] != line)
            {
                folded.Add(line);
            }
        }

        return folded;
    }

    private void Note(string phase, Collision2D collision)
    {
        // Collider is the object on the other side, so a ball landing on the ground logs the
        // ground's name.
        Lines.Add(phase + ":" + collision.Collider.Name);
        Collisions.Add(collision);
    }
}

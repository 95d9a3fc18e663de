/*
 * Checks how curves find the members they drive and what they write there. The constructor builds
 * the tree Root, Child, Sub with a Tint on Sub, so paths such as "Child/Sub" are resolved from the
 * sampled root and an empty path means the root itself. Most tests sample a clip directly at a
 * given time; those on axis stability and on editing play it through a ClipAnimation and the
 * headless run. Between them they cover member names, base types, rotations, bindings that cannot
 * be resolved, and changes during playback.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Headless;
using Engine.Maths;
using Engine.Scene;
using Engine.Services;

namespace Engine.Tests.Animation;

public sealed class ClipSamplingTests : IDisposable
{
    private readonly HeadlessRunner _run = new();
    private readonly SceneObject _root = new("Root");
    private readonly SceneObject _sub;
    private readonly Tint _tint;

    public ClipSamplingTests()
    {
        var child = new SceneObject("Child");
        child.Transform.SetParent(_root.Transform, worldPositionStays: false);
        _sub = new SceneObject("Sub");
        _sub.Transform.SetParent(child.Transform, worldPositionStays: false);
        _tint = _sub.AddComponent<Tint>();
    }

    public void Dispose() => _run.Dispose();

    [Fact]
    public void SamplingAppliesEveryKindOfMemberAlongPaths()
    {
        var clip = new AnimationClip("all");
        clip.SetCurve<Transform>(string.Empty, "LocalPosition.X", Curve.Linear(0f, 0f, 1f, 10f));
        clip.SetCurve<Transform>(string.Empty, "LocalPosition.Y", Curve.Linear(0f, 0f, 1f, -4f));
        clip.SetCurve<Transform>("Child", "LocalScale.Y", Curve.Linear(0f, 1f, 1f, 3f));
        clip.SetCurve<Transform>("Child/Sub", "LocalEulerAngles.Z", Curve.Linear(0f, 0f, 1f, 90f));
        clip.SetCurve("Child/Sub", nameof(Tint), "Color.R", Curve.Linear(0f, 1f, 1f, 0f));
        clip.SetCurve("Child/Sub", nameof(Tint), "Color.A", Curve.Linear(0f, 1f, 1f, 0f));
        clip.SetCurve("Child/Sub", nameof(Tint), "Intensity", Curve.Linear(0f, 0f, 1f, 2f));
        clip.SetCurve("Child/Sub", nameof(Tint), "Glow", Curve.Linear(0f, 5f, 1f, 7f));
        // No curve drives z, so the 9 must survive the writes to x and y of the same vector.
        _root.Transform.LocalPosition = new Vector3(0f, 0f, 9f);

        // Sampling works without a player or a step. At 0.5 s each value is midway between its
        // keys, such as scale 1 to 3 giving 2 and Glow 5 to 7 giving 6.
        clip.SampleAnimation(_root, 0.5f);

        Assert.Equal(new Vector3(5f, -2f, 9f), _root.Transform.LocalPosition);
        // Parts without curves keep their values.
        Assert.Equal(new Vector3(1f, 2f, 1f), _root.Transform.Find("Child")!.LocalScale);
        Assert.Equal(45f, _sub.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(new Color(0.5f, 1f, 1f, 0.5f), _tint.Color);
        Assert.Equal(1f, _tint.Intensity);
        Assert.Equal(6f, _tint.Glow);
        // No length was set; it comes from the last key at 1 s.
        Assert.Equal(1f, clip.Length);
    }

    [Theory]
    [InlineData("position.x")]
    [InlineData("localPosition.x")]
    [InlineData("LocalPosition.X")]
    public void TransformMembersAcceptTheirShortNames(string member)
    {
        var clip = new AnimationClip("names");
        clip.SetCurve<Transform>(string.Empty, member, Curve.Linear(0f, 0f, 1f, 8f));
        clip.SampleAnimation(_root, 0.25f);
        // At 0.25 s the line from 0 to 8 gives 2, whichever spelling was used.
        Assert.Equal(2f, _root.Transform.LocalPosition.X);
    }

    [Fact]
    public void RectTransformMembersAnimateThroughTheirBaseTypeName()
    {
        var panel = new SceneObject("Panel", rectTransform: true);
        var clip = new AnimationClip("slide");
        // Bound under Transform although the object carries a RectTransform and the member belongs
        // to that type; the next curve names the derived type itself.
        clip.SetCurve<Transform>(string.Empty, "AnchoredPosition.Y", Curve.Linear(0f, -100f, 1f, 0f));
        clip.SetCurve(string.Empty, nameof(RectTransform), "sizeDelta.x", Curve.Linear(0f, 0f, 1f, 50f));
        clip.SampleAnimation(panel, 0.5f);
        Assert.Equal(new Vector2(0f, -50f), panel.RectTransform!.AnchoredPosition);
        Assert.Equal(25f, panel.RectTransform.SizeDelta.X);
    }

    [Fact]
    public void RotationOnSeveralAxesIsWrittenAsOneEulerTriple()
    {
        var clip = new AnimationClip("spin");
        clip.SetCurve<Transform>(string.Empty, "rotation.x", Curve.Constant(0f, 1f, 30f));
        clip.SetCurve<Transform>(string.Empty, "rotation.y", Curve.Constant(0f, 1f, 200f));
        clip.SetCurve<Transform>(string.Empty, "rotation.z", Curve.Constant(0f, 1f, 45f));
        clip.SampleAnimation(_root, 0.5f);
        // Compared as an angle between rotations, because different Euler triples can describe the
        // same rotation.
        Assert.True(Rotation.Angle(Rotation.Euler(30f, 200f, 45f), _root.Transform.LocalRotation) < 0.01f);
    }

    [Theory]
    [InlineData(0f, 180f)]
    [InlineData(180f, 0f)]
    [InlineData(90f, 30f)]
    public void RotatingOneAxisKeepsTheOthersAsSet(float x, float y)
    {
        var clip = new AnimationClip("roll");
        clip.SetCurve<Transform>(string.Empty, "rotation.z", Curve.Linear(0f, 0f, 1f, 90f));
        // The x and y set here have no curves and must last while z is animated. Reading them back
        // from the rotation would be unreliable: (0, 180, 0) and (180, 0, 180), for example, are
        // the same rotation.
        _root.Transform.LocalEulerAngles = new(x, y, 0f);
        var player = _root.AddComponent<ClipAnimation>();
        player.AddClip(clip);
        player.Play("roll");
        // Eight frames write the rotation repeatedly up to z = 90, so an error that builds up or
        // flips from frame to frame would show, which a single sample could miss.
        _run.StepFrames(8, 0.125f);
        Assert.True(Rotation.Angle(Rotation.Euler(x, y, 90f), _root.Transform.LocalRotation) < 0.01f);
    }

    [Theory]
    [InlineData("Missing", nameof(Tint), "Intensity")]
    [InlineData("Child/Sub", "Camera", "Intensity")]
    [InlineData("Child/Sub", nameof(Tint), "Nothing")]
    [InlineData("Child/Sub", nameof(Tint), "Color")]
    [InlineData("Child/Sub", nameof(Tint), "Color.Q")]
    [InlineData("Child/Sub", nameof(Tint), "Intensity.X")]
    public void UnresolvableBindingsAreReportedAndTheRestStillPlays(string path, string type, string member)
    {
        var warnings = new List<string>();
        void Listen(LogMessage m) => warnings.Add(m.Text);
        // MessageReceived is static, so the listener is removed in the finally block; otherwise it
        // would go on collecting messages after this test.
        Log.MessageReceived += Listen;
        try
        {
            var clip = Clips.MoveX("partial", 1f);
            // The cases fail at different stages: no such object, no such component, no such
            // member, a colour without a part, an unknown part, and a part asked of a plain float.
            clip.SetCurve(path, type, member, Curve.Constant(0f, 1f, 3f));
            clip.SampleAnimation(_root, 1f);
        }
        finally
        {
            Log.MessageReceived -= Listen;
        }

        Assert.Equal(10f, _root.Transform.LocalPosition.X);
        Assert.Contains(warnings, w => w.Contains(member));
        // Still the initial 0 and not the curve's 3, so a bad binding writes nothing to a similar
        // member.
        Assert.Equal(0f, _tint.Intensity);
    }

    [Fact]
    public void EditingAClipRebindsItOnItsPlayer()
    {
        var player = _root.AddComponent<ClipAnimation>();
        var clip = Clips.MoveX("move", 1f);
        player.AddClip(clip);
        player.Play("move");
        _run.Step(0.25f);
        Assert.Equal(2.5f, _root.Transform.LocalPosition.X, 4);

        // The clip is changed while it plays, and Rebind is not called: the player has to notice
        // the new curve itself. At 0.5 s the line from 0 to 4 gives 2.
        clip.SetCurve("Child/Sub", nameof(Tint), "Intensity", Curve.Linear(0f, 0f, 1f, 4f));
        _run.Step(0.25f);
        Assert.Equal(2f, _tint.Intensity, 4);
    }
}

using Engine.Animation;
using Engine.Audio;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;
using Engine.Text;

namespace Content.Tests.Support;

/// <summary>A component with a field of every asset kind a prefab can refer to, and a curve written inline.</summary>
public sealed class MediaPanel : Component
{
    public AudioClip? Sound;
    public Font? Font;
    public AnimationClip? Animation;
    public List<AnimationClip> Clips = [];
    public Curve? Fade;
    public Curve Pulse = new();
    public Sprite? Icon;
    public Material? Material;
}

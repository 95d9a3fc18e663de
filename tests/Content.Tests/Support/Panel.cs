/*
 * Serves as the target that test prefabs fill with plain values, lists, assets and references to
 * objects and components. OnCreate copies Title, so a test can tell whether fields were set before
 * creation.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;

namespace Content.Tests.Support;

/// <summary>A component with one field of every kind the format carries; it records what it saw when created.</summary>
public sealed class Panel : Component
{
    public string Title = string.Empty;
    public int Count;
    public double Ratio;
    public bool Visible;
    public PanelLayer Layer;
    public PanelFlags Flags;
    public Vector2 Offset;
    public Vector3 Position;
    /// <summary>
    /// The default Quaternion is all zeros, which is no rotation, so the field starts at identity.
    /// </summary>
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint;
    public Color32 Tint32;
    public Rect Area;
    public int[] Numbers = [];
    public List<string> Names = [];
    public Sprite? Icon;
    public SceneObject? Target;
    public Label? Caption;
    public Transform? Anchor;
    public ClickEvent OnClick = new();

    /// <summary>
    /// Private, so it needs the attribute to be serialized; Speed lets tests reach it.
    /// </summary>
    [Serialize]
    private float _speed;

    /// <summary>
    /// Stays null until OnCreate has run.
    /// </summary>
    [NonSerialized]
    public string? TitleSeenOnCreate;

    public float Speed
    {
        get => _speed;
        set => _speed = value;
    }

    protected override void OnCreate() => TitleSeenOnCreate = Title;
}

using System.Numerics;
using Engine.Scene;

namespace Engine.UI;

/// <summary>The state of one pointer (the mouse or a finger) as UI handlers see it.</summary>
public sealed class PointerEventData : BaseEventData
{
    private readonly List<SceneObject> _hovered = [];

    public PointerEventData(EventSystem? eventSystem)
        : base(eventSystem)
    {
    }

    /// <summary>The finger id, or <see cref="MouseId"/> for the mouse.</summary>
    public int PointerId { get; set; }

    public const int MouseId = -1;

    public PointerButton Button { get; set; }

    /// <summary>Position in screen pixels, origin bottom-left.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    public Vector2 ScrollDelta { get; set; }

    /// <summary>Presses in quick succession on the same object (2 for a double click).</summary>
    public int ClickCount { get; set; }

    public float ClickTime { get; set; }

    public bool Dragging { get; set; }

    /// <summary>Whether the drag threshold applies before a drag begins; a drag handler may turn it off.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Still a click candidate: pressed and not dragged since.</summary>
    public bool EligibleForClick { get; set; }

    public bool IsPressed { get; internal set; }

    public RaycastResult PointerCurrentRaycast { get; set; }

    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>The object the pointer is over (the deepest hit graphic's object).</summary>
    public SceneObject? PointerEnter { get; set; }

    /// <summary>The object that handled the press (down or click handler).</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The click handler found at the press; a click goes to it when the release finds the same one.</summary>
    public SceneObject? ClickTarget { get; set; }

    /// <summary>The hit object at the time of the press, whether it handled it or not.</summary>
    public SceneObject? RawPointerPress { get; set; }

    public SceneObject? LastPress { get; set; }

    /// <summary>The object receiving drag events.</summary>
    public SceneObject? PointerDrag { get; set; }

    /// <summary>Objects the pointer is inside, from the entered one up its ancestors.</summary>
    public IReadOnlyList<SceneObject> Hovered => _hovered;

    public bool IsPointerMoving => Delta.LengthSquared() > 0f;

    internal List<SceneObject> HoveredList => _hovered;

    public override string ToString() => $"Pointer {PointerId} at {Position}, press {PointerPress?.Name}, drag {PointerDrag?.Name}, enter {PointerEnter?.Name}";
}

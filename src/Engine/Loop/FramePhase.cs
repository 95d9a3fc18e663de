namespace Engine.Loop;

/// <summary>
/// The points of a frame where engine systems hook in, in the order they run. Component hooks and
/// routines run between them at fixed places (see <see cref="FrameLoop"/>).
/// </summary>
public enum FramePhase
{
    /// <summary>Input devices are read, before anything that looks at input.</summary>
    Input,

    /// <summary>Each fixed step: physics, before the components' fixed-step hooks.</summary>
    FixedStep,

    /// <summary>Pointer events reach UI handlers before per-frame hooks, so hooks see this frame's clicks.</summary>
    PointerEvents,

    /// <summary>Engine work that runs after the components' per-frame hooks and routines (tweens, animation).</summary>
    Update,

    /// <summary>After late hooks: layout and UI mesh rebuild, so drawing sees final positions.</summary>
    Layout,

    /// <summary>Cameras, post-render hooks and canvases.</summary>
    Render,

    /// <summary>After end-of-frame routines and callbacks, before deferred destruction.</summary>
    EndOfFrame,
}

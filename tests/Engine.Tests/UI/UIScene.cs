/*
 * Gives UI tests a running engine without a window, and turns simple calls into mouse input and
 * frames. The constructor starts the runner, swaps in the simulated input and adds the event
 * system and default canvas. Rect and Add then build objects under that canvas or a given parent.
 * The pointer helpers only set input state and step a frame, so the UI reacts during that step.
 * Dispose ends the runner and must be called after each test.
 */
using System.Numerics;
using Engine.Headless;
using Engine.Input;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// A headless runtime with an event system and a 1280x720 overlay canvas, helpers to build rects
/// and a simulated mouse. Screen and canvas units are pixels, origin bottom-left.
/// </summary>
internal sealed class UIScene : IDisposable
{
    public UIScene()
    {
        // The runner comes first because the lines below use its runtime.
        Run = new HeadlessRunner();
        Input = new SimulatedInput();
        Run.Runtime.Input.Source = Input;
        Device = (RecordingRenderDevice)Run.Runtime.Rendering.Device;
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        Canvas = NewCanvas("Canvas", 0);
    }

    public HeadlessRunner Run { get; }

    public SimulatedInput Input { get; }

    public RecordingRenderDevice Device { get; }

    public Canvas Canvas { get; }

    public Runtime Runtime => Run.Runtime;

    public UISystem UI => Run.Runtime.UI;

    public Canvas NewCanvas(string name, int sortingOrder)
    {
        var so = new SceneObject(name, rectTransform: true);
        var canvas = so.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        // The raycaster lets pointer events find the graphics on this canvas.
        so.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>A rect under a parent (the canvas by default), placed by its bottom-left corner in the parent's bottom-left space.</summary>
    public RectTransform Rect(string name, float x, float y, float width, float height, Transform? parent = null)
    {
        var so = new SceneObject(name, rectTransform: true);
        var rect = so.RectTransform!;
        // The parent is set before the layout values, so these are all read in the parent's space.
        rect.SetParent(parent ?? Canvas.Transform, worldPositionStays: false);
        // With both anchors on one point, SizeDelta is the plain size. With the pivot at zero too,
        // AnchoredPosition is the bottom-left corner. Callers that change the anchors afterwards
        // also change what the position means.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, y);
        return rect;
    }

    public T Add<T>(string name, float x, float y, float width, float height, Transform? parent = null) where T : Component, new() =>
        Rect(name, x, y, width, height, parent).SceneObject.AddComponent<T>();

    public void Frame(int count = 1) => Run.StepFrames(count);

    /// <summary>
    /// Leaves the buttons as they are, so it hovers when none is down and drags when one is held.
    /// </summary>
    public void MoveTo(float x, float y)
    {
        Input.PointerPosition = new Vector2(x, y);
        Frame();
    }

    public void Press(float x, float y)
    {
        Input.PointerPosition = new Vector2(x, y);
        Input.MouseButtons = 1;
        Frame();
    }

    public void Release(float x, float y)
    {
        Input.PointerPosition = new Vector2(x, y);
        Input.MouseButtons = 0;
        Frame();
    }

    /// <summary>
    /// Takes two frames, because press and release must be seen in separate frames to count as a
    /// change of button state.
    /// </summary>
    public void Click(float x, float y)
    {
        Press(x, y);
        Release(x, y);
    }

    /// <summary>Presses, moves in steps (one frame each) and releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5, bool release = true)
    {
        Press(from.X, from.Y);
        // Starts at 1 because the press already covered the starting point, and ends exactly on
        // the target. From y 150 to 250 in 5 steps the pointer moves 20 pixels a frame.
        for (var i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            Input.PointerPosition = p;
            Frame();
        }

        // The release adds one more frame at the end point. Without it the button stays down and
        // the caller has to call Release.
        if (release)
        {
            Release(to.X, to.Y);
        }
    }

    public void Dispose() => Run.Dispose();
}

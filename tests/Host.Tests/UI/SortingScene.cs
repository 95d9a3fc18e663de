/*
 * Sets up the scene that the sorting tests share: a headless runtime, one camera, and helpers to
 * build panels and children, send the sorting broadcast and step a frame. The runner is created
 * first, because the objects built afterwards live in its runtime. Sorting layers and the event
 * dispatcher are reached through static members, so disposing resets them as well as the runtime.
 */
using System.Numerics;
using Engine.Headless;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Host.Shell;

namespace Host.Tests.UI;

/// <summary>A headless runtime with a UI camera and panels on camera-mode canvases of the layer "UI".</summary>
internal sealed class SortingScene : IDisposable
{
    public SortingScene()
    {
        Run = new HeadlessRunner();
        SortingLayers.Define([SortingLayers.Default, "UI"]);
        Camera = new SceneObject("UICamera").AddComponent<Camera>();
        Camera.Transform.Position = new Vector3(0, 0, -10);
    }

    public HeadlessRunner Run { get; }

    public Camera Camera { get; }

    public RecordingRenderDevice Device => (RecordingRenderDevice)Run.Runtime.Rendering.Device;

    public Canvas Panel(string name, int order)
    {
        var canvas = new SceneObject(name, rectTransform: true).AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.Camera;
        canvas.WorldCamera = Camera;
        canvas.PlaneDistance = 5f;
        canvas.SortingLayerName = "UI";
        canvas.SortingOrder = order;
        return canvas;
    }

    /// <summary>
    /// The child keeps its local values under the new parent, so it starts at the parent's own
    /// place. Pass rect: false for plain objects such as sprites and particles.
    /// </summary>
    public static SceneObject Child(string name, Transform parent, bool rect = true)
    {
        var so = new SceneObject(name, rectTransform: rect);
        so.Transform.SetParent(parent, worldPositionStays: false);
        return so;
    }

    public void Broadcast() => EventDispatcher.GameWorld.DispatchEvent(ControllerCommand.CMD_REDUCE_UISORTING);

    public void Frame() => Run.Step();

    public void Dispose()
    {
        // Handlers registered on the static dispatcher would otherwise outlast this scene and be
        // called by a later test's broadcast.
        EventDispatcher.GameWorld.ClearEvents(ControllerCommand.CMD_REDUCE_UISORTING);
        SortingLayers.Define([SortingLayers.Default]);
        Run.Dispose();
    }
}

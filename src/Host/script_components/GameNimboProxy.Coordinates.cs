/*
 * Turns the pointer or a given point into world, viewport or rectangle coordinates for the
 * scripts. The main camera, the main canvas and the UI camera are looked up on each call and not
 * cached here, so a replaced object is picked up by the next call. The private lookups throw
 * InvalidOperationException when their target is missing, while a conversion that finds no point
 * on the plane returns a fallback value.
 */
using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Host.ScriptComponents;

/// <summary>Cameras, the pointer and conversions between screen, world and rectangle coordinates.</summary>
public static partial class GameNimboProxy
{
    private const string MainCanvasName = "MainCanvas";
    private const string UICameraName = "UICamera";

    public static Camera? GetMainCamera() => Camera.Main;

    /// <summary>
    /// Throws when the named object is missing, but returns null when the object exists without a
    /// camera.
    /// </summary>
    public static Camera? GetUICamera() => Required(UICameraName).GetComponent<Camera>();

    public static void SetCameraPos(Vector3 pos) => MainCamera().Transform.Position = pos;

    public static Vector3 GetMousePosition() => MainCamera().ScreenToWorldPoint(PointerPosition());

    public static Vector3 GetMouseWolrdPos() => GetMousePosition() with { Z = 0f };

    public static Vector2 GetMouseScreenPos() => Input.MousePosition;

    /// <summary>The pointer in the main camera's viewport: 0 to 1 across the camera's part of the target.</summary>
    public static Vector2 GetMouseViewPos()
    {
        var camera = MainCamera();
        var pointer = Input.MousePosition;
        var viewport = camera.Viewport;
        // Dividing by the camera's own pixel size leaves its offset in the result, so that offset
        // is subtracted in the same unit. With a viewport at X 0.25, 0.5 wide, on a 1000 pixel
        // target, pointer X 250 gives 250/500 - 0.25/0.5 = 0 and 750 gives 1. The lower limit of 1
        // prevents a division by a zero pixel size.
        return new Vector2(
            (pointer.X / Math.Max(1, camera.PixelWidth)) - (viewport.X / viewport.Width),
            (pointer.Y / Math.Max(1, camera.PixelHeight)) - (viewport.Y / viewport.Height));
    }

    public static Vector3 GetMouseToCanvasWorldPos()
    {
        var canvas = MainCanvas();
        return ScreenPlane.TryWorldPoint(canvas.Transform, Input.MousePosition, canvas.WorldCamera, out var world) ? world : Vector3.Zero;
    }

    public static Vector3 GetWorldPosInCanvas(Vector3 worldPos)
    {
        var canvas = MainCanvas();
        // X and Y are used directly as screen coordinates and Z is dropped; on a miss the caller
        // gets its input back, not zero.
        var screen = new Vector2(worldPos.X, worldPos.Y);
        return ScreenPlane.TryWorldPoint(canvas.Transform, screen, canvas.WorldCamera, out var world) ? world : worldPos;
    }

    public static Vector2 WorldToLocalPosInRect(RectTransform rect, Camera? camera, Vector3 worldPos)
    {
        // The same camera must serve both steps, because the second undoes the projection made by
        // the first.
        var screen = ScreenPlane.ToScreen(camera, worldPos);
        return ScreenPlane.TryLocalPoint(rect, screen, camera, out var local) ? local : Vector2.Zero;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect) =>
        ScreenPlane.TryLocalPoint(rect, Input.MousePosition, Camera.Main, out var local) && rect.Rect.Contains(local);

    public static float GetAxis(string axisName) => Input.GetAxis(axisName);

    public static Canvas AddCanvasAndRaycaster(SceneObject go)
    {
        if (go.GetComponent<GraphicRaycaster>() is null)
        {
            go.AddComponent<GraphicRaycaster>();
        }

        return go.GetComponent<Canvas>() ?? go.AddComponent<Canvas>();
    }

    private static Vector3 PointerPosition() => new(Input.MousePosition, 0f);

    private static Camera MainCamera() => Camera.Main ?? throw new InvalidOperationException("There is no main camera.");

    private static Canvas MainCanvas() =>
        Required(MainCanvasName).GetComponent<Canvas>() ?? throw new InvalidOperationException($"'{MainCanvasName}' has no canvas.");

    private static SceneObject Required(string name) =>
        SceneObject.Find(name) ?? throw new InvalidOperationException($"There is no scene object named '{name}'.");
}

using System.Numerics;
using Engine.Maths;
using Engine.Scene;

namespace Engine.Rendering;

/// <summary>
/// Looks along its transform's forward axis (+Z) with +Y up. Cameras draw in order of
/// <see cref="Depth"/>; a camera with a target texture draws into it instead of the frame.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public bool Orthographic = true;
    public float OrthographicSize = 5f;
    public float FieldOfView = 60f;
    public float NearClip = 0.3f;
    public float FarClip = 1000f;
    public float Depth;
    public CameraClearFlags ClearFlags = CameraClearFlags.SolidColor;
    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>The part of the target drawn into, in 0..1 of its size.</summary>
    public Rect Viewport = new(0, 0, 1, 1);

    public RenderTexture? TargetTexture;
    public int CullingMask = -1;

    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var c in Runtime.Current.Rendering.Cameras)
            {
                if (c.IsActiveAndEnabled && c.Tag == MainCameraTag && (best is null || c.Depth < best.Depth))
                {
                    best = c;
                }
            }

            return best;
        }
    }

    public static IReadOnlyList<Camera> AllCameras => Runtime.Current.Rendering.Cameras;

    public int PixelWidth => (int)MathF.Round(Viewport.Width * TargetWidth);

    public int PixelHeight => (int)MathF.Round(Viewport.Height * TargetHeight);

    public float Aspect => PixelHeight == 0 ? 1f : (float)PixelWidth / PixelHeight;

    public Matrix4x4 ViewMatrix
    {
        get
        {
            // Camera space looks down -Z (the GL convention); our cameras look down +Z, so flip Z.
            var world = Matrix4x4.CreateScale(1, 1, -1) * Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(world, out var view) ? view : Matrix4x4.Identity;
        }
    }

    public Matrix4x4 ProjectionMatrix => Orthographic
        ? Matrix4x4.CreateOrthographic(OrthographicSize * 2f * Aspect, OrthographicSize * 2f, NearClip, FarClip)
        : Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * Maths.Rotation.Deg2Rad, Aspect, NearClip, FarClip);

    /// <summary>A world point to pixels of the target (origin bottom-left) with z the distance in front.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        var w = clip.W == 0f ? 1f : clip.W;
        var ndc = new Vector2(clip.X / w, clip.Y / w);
        var x = (ndc.X * 0.5f + 0.5f) * PixelWidth + Viewport.X * TargetWidth;
        var y = (ndc.Y * 0.5f + 0.5f) * PixelHeight + Viewport.Y * TargetHeight;
        return new Vector3(x, y, -view.Z);
    }

    /// <summary>Pixels of the target (z: distance in front of the camera) to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ndcX = (screen.X - Viewport.X * TargetWidth) / Math.Max(1, PixelWidth) * 2f - 1f;
        var ndcY = (screen.Y - Viewport.Y * TargetHeight) / Math.Max(1, PixelHeight) * 2f - 1f;
        Vector3 view;
        if (Orthographic)
        {
            view = new Vector3(ndcX * OrthographicSize * Aspect, ndcY * OrthographicSize, -screen.Z);
        }
        else
        {
            var tan = MathF.Tan(FieldOfView * Maths.Rotation.Deg2Rad * 0.5f);
            view = new Vector3(ndcX * tan * Aspect * screen.Z, ndcY * tan * screen.Z, -screen.Z);
        }

        return Matrix4x4.Invert(ViewMatrix, out var toWorld) ? Vector3.Transform(view, toWorld) : view;
    }

    /// <summary>The ray from the near plane through a point of the target in pixels (origin bottom-left), away from the camera.</summary>
    public Physics3D.Ray ScreenPointToRay(Vector2 screen)
    {
        var near = ScreenToWorldPoint(new Vector3(screen, NearClip));
        var far = ScreenToWorldPoint(new Vector3(screen, FarClip));
        return new Physics3D.Ray(near, far - near);
    }

    /// <summary>
    /// Draws this camera once now, outside the frame, into its target texture (or the frame when it
    /// has none), whether or not it is enabled: captures and thumbnails. With
    /// <paramref name="withOverlays"/> the screen-space canvases are drawn over it, scaled to the
    /// target, as the screen would show them over this camera.
    /// </summary>
    public void Render(bool withOverlays = false) => Runtime.Current.Rendering.RenderAlone(this, withOverlays);

    private int TargetWidth => TargetTexture?.Width ?? Runtime.Current.Rendering.Device.FrameWidth;

    private int TargetHeight => TargetTexture?.Height ?? Runtime.Current.Rendering.Device.FrameHeight;

    protected override void OnEnable() => Runtime.Current.Rendering.AddCamera(this);

    protected override void OnDisable() => Runtime.Current.Rendering.RemoveCamera(this);
}

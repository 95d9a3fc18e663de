namespace Engine.Rendering;

/// <summary>
/// A component on a camera's object that processes the camera's image after it is drawn (blur,
/// colour effects). It must write <paramref name="destination"/>, usually through a blit.
/// </summary>
public interface IPostRenderImage
{
    void OnRenderImage(RenderTexture source, RenderTexture? destination);
}

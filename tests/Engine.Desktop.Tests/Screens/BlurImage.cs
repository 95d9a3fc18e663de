/*
 * Works at half size on two temporary targets, which are taken and released within the call, so
 * nothing is held between frames. With zero iterations the picture is just down-sampled.
 */
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Desktop.Tests.Screens;

/// <summary>Blurs its camera's image the way the game's blurred backgrounds do: down-sample, then iterations of the two blur halves.</summary>
internal sealed class BlurImage : Component, IPostRenderImage
{
    private readonly Material _blur = new(ShaderNames.Blur);

    public int Iterations { get; set; } = 2;

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        _blur.SetFloat(ShaderNames.BlurDownSample, 1f);
        // Integer division turns a size of 1 into 0, so it is kept at 1 or more.
        var width = Math.Max(1, source.Width / 2);
        var height = Math.Max(1, source.Height / 2);
        var small = Graphics.GetTemporary(width, height);
        var scratch = Graphics.GetTemporary(width, height);
        Graphics.Blit(source, small, _blur, 0);
        // Each round ends back in the small target, so the final copy reads the right one for
        // whatever count is set.
        for (var i = 0; i < Iterations; i++)
        {
            Graphics.Blit(small, scratch, _blur, 1);
            Graphics.Blit(scratch, small, _blur, 2);
        }

        Graphics.Blit(small, destination);
        Graphics.ReleaseTemporary(small);
        Graphics.ReleaseTemporary(scratch);
    }
}

namespace Engine.Rendering;

/// <summary>A render device that counts its work; the counts start again at every <see cref="IRenderDevice.BeginFrame"/>.</summary>
public interface IRenderStatistics
{
    RenderStatistics Statistics { get; }
}

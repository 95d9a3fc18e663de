namespace Engine.Rendering;

/// <summary>
/// What a frame asked of the GPU: the engine's draw requests (meshes and blits), the batches they
/// went out in after the device merged them, and the vertices sent.
/// </summary>
public struct RenderStatistics
{
    public int DrawCalls;
    public int Batches;
    public long Vertices;
}

using Engine.Maths;

namespace Engine.Skeletal;

/// <summary>
/// An atlas image drawn as a triangle mesh whose vertices follow one or several bones. Texture
/// coordinates are given in 0..1 of the image (v up) and mapped onto the atlas page when bound.
/// </summary>
public sealed class MeshAttachment : VertexAttachment
{
    private readonly float[] _imageUvs;
    private readonly float[] _pageUvs;
    private readonly int[] _triangles;

    internal MeshAttachment(string name, string imageName, int vertexCount, int[]? bones, float[] values, float[] imageUvs, int[] triangles)
        : base(name, vertexCount, bones, values)
    {
        ImageName = imageName;
        _imageUvs = imageUvs;
        _pageUvs = (float[])imageUvs.Clone();
        _triangles = triangles;
    }

    public string ImageName { get; }

    public AtlasRegion? Region { get; private set; }

    public Color Color { get; internal set; } = Color.White;

    /// <summary>Vertex indices, three per triangle.</summary>
    public ReadOnlySpan<int> Triangles => _triangles;

    /// <summary>Page texture coordinates, u and v per vertex.</summary>
    public ReadOnlySpan<float> Uvs => _pageUvs;

    internal void Bind(AtlasRegion? region)
    {
        Region = region;
        if (region is null)
        {
            return;
        }

        for (var i = 0; i < _imageUvs.Length; i += 2)
        {
            (_pageUvs[i], _pageUvs[i + 1]) = region.PageUv(_imageUvs[i], _imageUvs[i + 1]);
        }
    }
}

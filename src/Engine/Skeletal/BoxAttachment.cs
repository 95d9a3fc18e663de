namespace Engine.Skeletal;

/// <summary>A polygon following the bones, for hit tests and gameplay; never drawn.</summary>
public sealed class BoxAttachment : VertexAttachment
{
    internal BoxAttachment(string name, int vertexCount, int[]? bones, float[] values)
        : base(name, vertexCount, bones, values)
    {
    }
}

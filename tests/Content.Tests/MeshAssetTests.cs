/*
 * Feeds small JSON meshes to MeshJson.Read and checks the streams it gives back, the values it
 * fills in for streams left out, and the reasons it reports for broken input.
 */
using System.Text;
using Engine.Content.Formats;
using Engine.Maths;

namespace Content.Tests;

public sealed class MeshAssetTests
{
    [Fact]
    public void MeshReadsItsStreamsAndFillsWhatIsLeftOut()
    {
        var mesh = Read("""{"positions": [[0,0,0],[1,0,0],[0,1,2]], "colors": [[255,0,0,255],"#00ff0080",[0,0,255,255]], "uv": [[0,0],[1,0],[0,1]], "indices": [0,1,2]}""");
        Assert.Equal(3, mesh.VertexCount);
        Assert.Equal(2f, mesh.Positions[2].Z);
        // Colours may be number lists or hex text in the same stream; the hex alpha 80 is 128.
        Assert.Equal(new Color32(0, 255, 0, 128), mesh.Colors[1]);
        Assert.Equal(1f, mesh.Uv0[2].Y);
        Assert.Equal([0, 1, 2], mesh.Indices);

        var bare = Read("""{"positions": [[0,0,0],[1,0,0],[0,1,0]], "indices": [2,1,0]}""");
        // Missing colours become opaque white and missing UVs get one entry per position, while
        // missing normals stay empty.
        Assert.Equal(new Color32(255, 255, 255, 255), bare.Colors[0]);
        Assert.Equal(3, bare.Uv0.Count);
        Assert.Empty(bare.Normals);
    }

    [Theory]
    [InlineData("""{"indices": []}""", "needs \"positions\"")]
    [InlineData("""{"positions": [[0,0,0]], "indices": [0, 3, 0]}""", "index 3 outside its 1 positions")]
    [InlineData("""{"positions": [[0,0,0]], "indices": [0, 0]}""", "2 indices, not three to a triangle")]
    [InlineData("""{"positions": [[0,0]], "indices": []}""", "is 3 numbers")]
    [InlineData("""{"positions": [[0,0,0]], "colors": [], "indices": []}""", "0 colors for 1 positions")]
    public void BrokenMeshesAreRefusedWithTheReason(string json, string expected)
    {
        var error = Assert.Throws<InvalidDataException>(() => Read(json));
        // The message must name the mesh, which Read below passes as "floor", as well as the
        // reason.
        Assert.Contains("'floor'", error.Message);
        Assert.Contains(expected, error.Message);
    }

    private static Engine.Rendering.Mesh Read(string json) => MeshJson.Read(Encoding.UTF8.GetBytes(json), "floor");
}

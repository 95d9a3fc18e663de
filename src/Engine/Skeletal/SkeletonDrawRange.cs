namespace Engine.Skeletal;

/// <summary>
/// Consecutive triangle indices [Start, Start + Count) of a skeleton mesh, over the vertices
/// [VertexStart, VertexStart + VertexCount), that draw from one atlas page with one blend: one draw call.
/// </summary>
public readonly record struct SkeletonDrawRange(int Start, int Count, int VertexStart, int VertexCount, AtlasPage Page, SlotBlend Blend);

namespace Engine.Diagnostics;

/// <summary>
/// The figures of one frame. The frame's time is split into scripts (time inside the script
/// virtual machine, wherever it was called from), update (game and engine logic outside scripts),
/// layout, rendering, and waiting (outside the frame's own work: pacing, vertical sync).
/// </summary>
public readonly record struct FrameStats
{
    public long Frame { get; init; }

    public double FrameMs { get; init; }

    public double ScriptsMs { get; init; }

    public double UpdateMs { get; init; }

    public double LayoutMs { get; init; }

    public double RenderMs { get; init; }

    public double WaitMs { get; init; }

    public int DrawCalls { get; init; }

    public int Batches { get; init; }

    public long Vertices { get; init; }

    /// <summary>Bytes the main thread allocated during the frame.</summary>
    public long AllocatedBytes { get; init; }

    /// <summary>Garbage collections of any generation that ran during the frame.</summary>
    public int Collections { get; init; }

    /// <summary>Memory of the script virtual machine at the frame's end; 0 when there is none.</summary>
    public long ScriptMemoryBytes { get; init; }

    public int SceneObjects { get; init; }

    public int Textures { get; init; }
}

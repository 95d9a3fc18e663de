namespace Engine.Particles;

/// <summary>Plays the tiles of the particle texture as frames over each particle's life.</summary>
[Serializable]
public sealed class TextureSheetAnimation
{
    public bool Enabled;

    public int TilesX = 1;

    public int TilesY = 1;

    public TextureSheetLayout Layout;

    /// <summary>The row of <see cref="TextureSheetLayout.SingleRow"/>, 0 at the top, unless <see cref="RandomRow"/>.</summary>
    public int RowIndex;

    public bool RandomRow;

    /// <summary>0..1 through the frames, read at the particle's age.</summary>
    public ParticleCurve FrameOverTime = ParticleCurve.Of(Maths.Curve.Linear(0f, 0f, 1f, 1f));

    /// <summary>The frame a particle starts on.</summary>
    public ParticleCurve StartFrame = new(0f);

    /// <summary>How many times the frames run through in one life.</summary>
    public float Cycles = 1f;

    internal int FrameCount => Layout == TextureSheetLayout.SingleRow ? Math.Max(1, TilesX) : Math.Max(1, TilesX) * Math.Max(1, TilesY);

    internal IEnumerable<string> Problems()
    {
        foreach (var problem in ParticleChecks.Curves("TextureSheetAnimation", ("FrameOverTime", FrameOverTime), ("StartFrame", StartFrame)))
        {
            yield return problem;
        }

        if (TilesX < 1 || TilesY < 1 || RowIndex < 0 || RowIndex >= TilesY || !(Cycles > 0f))
        {
            yield return "TextureSheetAnimation needs at least one tile each way, a row among them and cycles above 0";
        }
    }
}

namespace Engine.Rendering;

/// <summary>
/// Temporary render textures for passes that need scratch targets every frame (blur, post
/// effects). Released textures are handed out again for the same size and format; ones unused for
/// a few frames are freed.
/// </summary>
public sealed class RenderTexturePool
{
    private const int FramesToKeep = 15;

    private readonly List<(RenderTexture Texture, int ReleasedAt)> _free = [];
    private readonly HashSet<RenderTexture> _lent = [];
    private int _frame;

    public int FreeCount => _free.Count;

    /// <summary>Textures handed out and not released yet.</summary>
    public int InUseCount => _lent.Count;

    public RenderTexture Get(int width, int height, RenderTextureFormat format = RenderTextureFormat.Rgba8, bool depth = false)
    {
        for (var i = 0; i < _free.Count; i++)
        {
            var t = _free[i].Texture;
            if (t.Width == width && t.Height == height && t.Format == format && t.HasDepth == depth)
            {
                _free.RemoveAt(i);
                t.InPool = false;
                _lent.Add(t);
                return t;
            }
        }

        var created = new RenderTexture(width, height, format, depth) { Name = "Temporary" };
        _lent.Add(created);
        return created;
    }

    public void Release(RenderTexture texture)
    {
        if (texture.InPool || texture.IsDisposed)
        {
            return;
        }

        texture.InPool = true;
        _free.Add((texture, _frame));
        _lent.Remove(texture);
    }

    /// <summary>Called once per frame by the pipeline.</summary>
    internal void EndFrame()
    {
        _frame++;
        for (var i = _free.Count - 1; i >= 0; i--)
        {
            if (_frame - _free[i].ReleasedAt > FramesToKeep)
            {
                _free[i].Texture.Dispose();
                _free.RemoveAt(i);
            }
        }
    }
}

using Engine.Rendering;

namespace Engine.Text;

/// <summary>
/// A font read from TTF or OTF bytes, with a glyph atlas that grows as texts meet new characters.
/// A character the font lacks comes from its fallback fonts in order, then from a system font
/// found by <see cref="SystemFonts.Find"/>; whichever face draws it, it lands in this font's atlas,
/// so a text stays one texture.
/// </summary>
public sealed class Font
{
    private static readonly Dictionary<string, FontFace?> SystemFaces = new(StringComparer.Ordinal);
    private static readonly Dictionary<int, FontFace?> SystemFaceByCodePoint = [];
    private static int _nextFaceId;
    private static Func<int, string?>? _cachedLocator;

    private readonly FontFace _face;
    private readonly GlyphAtlas _atlas;
    private readonly Dictionary<long, Glyph> _glyphs = [];
    private readonly Dictionary<int, (FontFace? Face, int Glyph)> _sources = [];
    private readonly Dictionary<FontFace, int> _faceIds = new(ReferenceEqualityComparer.Instance);
    private readonly List<Action> _rebuiltListeners = [];
    private byte[] _scratch = new byte[64 * 64];
    private int _fallbackCount;

    private Font(FontFace face, string name)
    {
        _face = face;
        Name = name;
        _atlas = new GlyphAtlas($"Font atlas '{name}'");
    }

    /// <summary>The font texts use when they name none; content sets it.</summary>
    public static Font? Default { get; set; }

    public string Name { get; }

    /// <summary>Content fonts asked, in order, for characters this font lacks.</summary>
    public List<Font> Fallbacks { get; } = [];

    /// <summary>Whether to ask the system for a font when no content font has a character.</summary>
    public bool UseSystemFallback { get; set; } = true;

    /// <summary>The glyph atlas: white, coverage in alpha.</summary>
    public Texture2D Texture => _atlas.Texture;

    /// <summary>
    /// Raised when glyphs moved in the atlas (it grew or was emptied): texts drawn with it must
    /// rebuild. Listeners are kept in a list rather than a combined delegate, so the texts of list
    /// rows shown and hidden while scrolling come and go without allocating.
    /// </summary>
    public event Action? TextureRebuilt
    {
        add
        {
            if (value is not null)
            {
                _rebuiltListeners.Add(value);
            }
        }

        remove
        {
            var at = value is null ? -1 : _rebuiltListeners.LastIndexOf(value);
            if (at >= 0)
            {
                _rebuiltListeners.RemoveAt(at);
            }
        }
    }

    public static Font FromBytes(byte[] data, string name = "font", int faceIndex = 0) => new(new FontFace(data, faceIndex), name);

    public static Font FromFile(string path, int faceIndex = 0) =>
        FromBytes(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path), faceIndex);

    /// <summary>Whether this font's own file has the character (fallbacks not asked).</summary>
    public bool HasGlyph(int codePoint) => _face.GlyphIndex(codePoint) != 0;

    /// <summary>Whether this font or a fallback (content or system) can draw the character.</summary>
    public bool CanDraw(int codePoint) => Source(codePoint).Face is not null;

    public FontLineMetrics GetLineMetrics(int pixelSize) => _face.LineMetrics(Math.Max(1, pixelSize));

    /// <summary>The glyph of a character at a pixel size, rasterized into the atlas on first use.</summary>
    public Glyph GetGlyph(int codePoint, int pixelSize, FontStyle style = FontStyle.Normal)
    {
        pixelSize = Math.Clamp(pixelSize, 1, 1023);
        var key = (uint)codePoint | ((long)pixelSize << 21) | ((long)(style & FontStyle.Bold) << 31);
        if (_glyphs.TryGetValue(key, out var glyph))
        {
            return glyph;
        }

        glyph = Rasterize(codePoint, pixelSize, (style & FontStyle.Bold) != 0);
        _glyphs[key] = glyph;
        return glyph;
    }

    /// <summary>The kerning adjustment between two characters drawn by the same face, in pixels.</summary>
    public float GetKerning(Glyph left, Glyph right, int pixelSize)
    {
        if (left.FaceId != right.FaceId || !left.Exists || !right.Exists)
        {
            return 0f;
        }

        var face = FaceOf(left.FaceId);
        return face is null ? 0f : face.Kerning(left.GlyphIndex, right.GlyphIndex, face.Scale(pixelSize));
    }

    public override string ToString() => $"Font '{Name}'";

    private Glyph Rasterize(int codePoint, int pixelSize, bool bold)
    {
        var (face, index) = Source(codePoint);
        if (face is null)
        {
            return new Glyph(codePoint, false, 0, 0, 0, 0, 0, 0, 0, 0, 0);
        }

        var scale = face.Scale(pixelSize);
        var (x0, y0, x1, y1) = face.Box(index, scale);
        var width = Math.Max(0, x1 - x0);
        var height = Math.Max(0, y1 - y0);
        var embolden = bold ? Math.Max(1, pixelSize / 16) : 0;
        var advance = face.Advance(index, scale) + embolden;
        var faceId = FaceId(face);
        if (width == 0 || height == 0)
        {
            return new Glyph(codePoint, true, advance, x0, -y0, 0, 0, 0, 0, faceId, index);
        }

        var total = width + embolden;
        if (_scratch.Length < total * height)
        {
            _scratch = new byte[total * height * 2];
        }

        face.Render(index, scale, _scratch, width, height);
        if (embolden > 0)
        {
            Embolden(_scratch, width, height, embolden);
        }

        var moved = false;
        if (!_atlas.TryPlace(total, height, out var ax, out var ay, out var grew))
        {
            // Even the largest atlas is full: start over; texts rebuild and fetch what they need.
            _atlas.Clear();
            _glyphs.Clear();
            _atlas.TryPlace(total, height, out ax, out ay, out _);
            moved = true;
        }

        _atlas.Write(_scratch, total, height, ax, ay);
        if (moved || grew)
        {
            // Rare, and a listener may leave while it is told: over a copy.
            foreach (var listener in _rebuiltListeners.ToArray())
            {
                listener();
            }
        }

        return new Glyph(codePoint, true, advance, x0, -y0, total, height, ax, ay, faceId, index);
    }

    /// <summary>Widens each row's coverage to the right by some pixels: synthetic bold for faces without one.</summary>
    private static void Embolden(byte[] bitmap, int width, int height, int extra)
    {
        var total = width + extra;

        // Rows are re-laid at the wider stride from the last row back, so nothing is overwritten early.
        for (var row = height - 1; row >= 0; row--)
        {
            for (var x = total - 1; x >= 0; x--)
            {
                byte best = 0;
                for (var k = 0; k <= extra; k++)
                {
                    var sx = x - k;
                    if (sx >= 0 && sx < width)
                    {
                        best = Math.Max(best, bitmap[row * width + sx]);
                    }
                }

                bitmap[row * total + x] = best;
            }
        }
    }

    private (FontFace? Face, int Glyph) Source(int codePoint)
    {
        if (Fallbacks.Count != _fallbackCount)
        {
            ForgetMissing();
        }

        if (_sources.TryGetValue(codePoint, out var source))
        {
            return source;
        }

        source = Find(codePoint, []);
        if (source.Face is null && UseSystemFallback)
        {
            var system = SystemFace(codePoint);
            var index = system?.GlyphIndex(codePoint) ?? 0;
            source = index != 0 ? (system, index) : (null, 0);
        }

        _sources[codePoint] = source;
        return source;
    }

    /// <summary>After the fallback list changed, characters not found before may be found now.</summary>
    private void ForgetMissing()
    {
        _fallbackCount = Fallbacks.Count;
        foreach (var (codePoint, source) in _sources.ToArray())
        {
            if (source.Face is null)
            {
                _sources.Remove(codePoint);
            }
        }

        foreach (var (key, glyph) in _glyphs.ToArray())
        {
            if (!glyph.Exists)
            {
                _glyphs.Remove(key);
            }
        }
    }

    private (FontFace? Face, int Glyph) Find(int codePoint, HashSet<Font> visited)
    {
        if (!visited.Add(this))
        {
            return (null, 0);
        }

        var index = _face.GlyphIndex(codePoint);
        if (index != 0)
        {
            return (_face, index);
        }

        foreach (var fallback in Fallbacks)
        {
            var found = fallback.Find(codePoint, visited);
            if (found.Face is not null)
            {
                return found;
            }
        }

        return (null, 0);
    }

    private int FaceId(FontFace face)
    {
        if (!_faceIds.TryGetValue(face, out var id))
        {
            id = Interlocked.Increment(ref _nextFaceId);
            _faceIds[face] = id;
        }

        return id;
    }

    private FontFace? FaceOf(int id)
    {
        foreach (var (face, faceId) in _faceIds)
        {
            if (faceId == id)
            {
                return face;
            }
        }

        return null;
    }

    private static FontFace? SystemFace(int codePoint)
    {
        lock (SystemFaces)
        {
            if (_cachedLocator != SystemFonts.Locator)
            {
                _cachedLocator = SystemFonts.Locator;
                SystemFaceByCodePoint.Clear();
            }

            if (SystemFaceByCodePoint.TryGetValue(codePoint, out var known))
            {
                return known;
            }

            var path = SystemFonts.Find(codePoint);
            FontFace? face = null;
            if (path is not null && !SystemFaces.TryGetValue(path, out face))
            {
                face = TryLoad(path);
                SystemFaces[path] = face;
            }

            SystemFaceByCodePoint[codePoint] = face;
            return face;
        }
    }

    private static FontFace? TryLoad(string path)
    {
        try
        {
            return new FontFace(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Services.Log.Warning($"System font '{path}' could not be read: {e.Message}");
            return null;
        }
    }
}

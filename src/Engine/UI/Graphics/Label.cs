/*
 * Lays text out with a TextGenerator and copies the resulting glyph quads into the graphic's mesh.
 * Setters mark mesh and layout dirty; the base class then calls PopulateMesh when drawing, while
 * layout reads the preferred sizes, which are measured separately. Both paths fill the same
 * settings object just before using it. While enabled, the label also listens to its font's atlas,
 * because a rebuilt atlas makes the UVs in the mesh stale.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Text;

namespace Engine.UI;

/// <summary>
/// Draws a text in its rect: font and size, alignment, wrapping and overflow, line spacing,
/// rich-text tags, best fit. Each visible character is one quad from its top-left corner clockwise.
/// Glyphs are rasterized at the canvas's scale, so text stays sharp on any screen.
/// </summary>
public class Label : Graphic, ILayoutElement
{
    /// <summary>
    /// Shared by all labels and used only for measuring, so that asking for a preferred size leaves
    /// the last built layout in _generator untouched.
    /// </summary>
    private static readonly TextGenerator Measurer = new();

    [Serialize]
    private string _text = string.Empty;

    [Serialize]
    private Font? _font;

    [Serialize]
    private int _fontSize = 14;

    [Serialize]
    private FontStyle _fontStyle;

    [Serialize]
    private float _lineSpacing = 1f;

    [Serialize]
    private bool _richText = true;

    [Serialize]
    private TextAnchor _alignment = TextAnchor.UpperLeft;

    [Serialize]
    private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;

    [Serialize]
    private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;

    [Serialize]
    private bool _bestFit;

    [Serialize]
    private int _minSize = 10;

    [Serialize]
    private int _maxSize = 40;

    private readonly TextGenerator _generator = new();
    /// <summary>
    /// One object refilled by each call of Settings, so its contents hold only until the next call.
    /// </summary>
    private readonly TextGenerationSettings _settings = new();
    /// <summary>
    /// The font whose atlas event the label is attached to, or null. It is remembered because the
    /// font in use may have changed by the time of detaching.
    /// </summary>
    private Font? _subscribed;
    private Action? _onAtlasChanged;
    /// <summary>
    /// Scale and font of the last build, which NeedsRebuildFor compares with the current ones.
    /// </summary>
    private float _builtScale = 1f;
    private Font? _builtFont;
    /// <summary>
    /// True only while PopulateMesh runs; OnAtlasChanged then ignores the event.
    /// </summary>
    private bool _populating;

    public string Text
    {
        get => _text;
        set
        {
            // Null is stored as an empty string, before the comparison, so setting null on an
            // empty label does nothing.
            value ??= string.Empty;
            if (_text == value)
            {
                return;
            }

            _text = value;
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

    /// <summary>The font, or null for <see cref="Font.Default"/>.</summary>
    public Font? Font
    {
        get => _font;
        set
        {
            if (_font == value)
            {
                return;
            }

            _font = value;
            // Moves the atlas handler to the new font at once instead of at the next build.
            Subscribe();
            SetAllDirty();
        }
    }

    public int FontSize
    {
        get => _fontSize;
        set => SetShape(ref _fontSize, Math.Max(1, value));
    }

    public FontStyle FontStyle
    {
        get => _fontStyle;
        set => SetShape(ref _fontStyle, value);
    }

    public float LineSpacing
    {
        get => _lineSpacing;
        set => SetShape(ref _lineSpacing, value);
    }

    public bool RichText
    {
        get => _richText;
        set => SetShape(ref _richText, value);
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set => SetShape(ref _alignment, value);
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => _horizontalOverflow;
        set => SetShape(ref _horizontalOverflow, value);
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => _verticalOverflow;
        set => SetShape(ref _verticalOverflow, value);
    }

    public bool BestFit
    {
        get => _bestFit;
        set => SetShape(ref _bestFit, value);
    }

    public int MinSize
    {
        get => _minSize;
        set => SetShape(ref _minSize, value);
    }

    public int MaxSize
    {
        get => _maxSize;
        set => SetShape(ref _maxSize, value);
    }

    public Font? FontForRendering => _font ?? Font.Default;

    public override Texture MainTexture => FontForRendering?.Texture ?? UIMaterials.WhiteTexture;

    /// <summary>The layout of the last build: quads, characters (for carets) and lines.</summary>
    public TextGenerator Generator => _generator;

    public float MinWidth => 0;

    public float PreferredWidth => WidthOf(LayoutText);

    /// <summary>The width another text would take on one line in this label's font and size.</summary>
    public float WidthOf(string text) => Measurer.GetPreferredWidth(text, Settings(new Vector2(float.PositiveInfinity, 0)));

    public float FlexibleWidth => -1;

    public float MinHeight => 0;

    /// <summary>
    /// Measured at the rect's present width, so the width must be settled before this is read. The
    /// infinite height leaves room for every line.
    /// </summary>
    public float PreferredHeight => Measurer.GetPreferredHeight(LayoutText, Settings(new Vector2(RectTransform.Rect.Width, float.PositiveInfinity)));

    public float FlexibleHeight => -1;

    public int LayoutPriority => 0;

    public void CalculateLayoutInputHorizontal()
    {
    }

    /// <summary>The string laid out for <see cref="Text"/>; a subclass that draws tokens as something else lays out its own.</summary>
    protected virtual string LayoutText => _text;

    public void CalculateLayoutInputVertical()
    {
    }

    protected override void PopulateMesh(VertexBuilder builder)
    {
        // Laying out text may make the font rebuild its atlas and call back into this label. The
        // base class has already cleared the dirty flag, so without this guard the label would
        // mark itself dirty again during its own build.
        _populating = true;
        try
        {
            // The base class sets Canvas just before building, so this is the scale of the canvas
            // that NeedsRebuildFor was asked about.
            _builtScale = Canvas?.ScaleFactor ?? 1f;
            _builtFont = FontForRendering;
            // The default font can change without the Font setter being called, so the
            // subscription is checked on each build too.
            Subscribe();
            _generator.Populate(LayoutText, Settings(RectTransform.Rect.Size));
            var quads = _generator.Quads;
            for (var i = 0; i < quads.Count; i++)
            {
                var q = quads[i];
                builder.AddQuad(
                    new UIVertex(new Vector3(q.TopLeft, 0), q.Color, new Vector2(q.UvMin.X, q.UvMax.Y)),
                    new UIVertex(new Vector3(q.TopRight, 0), q.Color, q.UvMax),
                    new UIVertex(new Vector3(q.BottomRight, 0), q.Color, new Vector2(q.UvMax.X, q.UvMin.Y)),
                    new UIVertex(new Vector3(q.BottomLeft, 0), q.Color, q.UvMin));
            }
        }
        finally
        {
            // Reset even when layout throws; otherwise the label would ignore later atlas changes
            // until another build completed.
            _populating = false;
        }
    }

    /// <summary>A new canvas scale needs sharper or coarser glyphs; a new default font, other glyphs.</summary>
    protected override bool NeedsRebuildFor(Canvas canvas) => canvas.ScaleFactor != _builtScale || FontForRendering != _builtFont;

    protected override void OnEnable()
    {
        Subscribe();
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        // A handler left on the font would keep the label reachable and go on calling it while
        // disabled.
        Unsubscribe();
        base.OnDisable();
    }

    private TextGenerationSettings Settings(Vector2 extents)
    {
        var s = _settings;
        s.Font = FontForRendering;
        s.FontSize = _fontSize;
        s.FontStyle = _fontStyle;
        s.LineSpacing = _lineSpacing;
        s.RichText = _richText;
        s.Alignment = _alignment;
        s.HorizontalOverflow = _horizontalOverflow;
        s.VerticalOverflow = _verticalOverflow;
        s.BestFit = _bestFit;
        s.MinSize = _minSize;
        s.MaxSize = _maxSize;
        s.Color = Color;
        s.Extents = extents;
        s.Pivot = RectTransform.Pivot;
        // Before the first build under a canvas the scale is taken as 1, for measuring as well.
        s.ScaleFactor = Canvas?.ScaleFactor ?? 1f;
        return s;
    }

    /// <summary>
    /// Marks layout as well as the mesh, because settings such as font size, spacing or wrapping
    /// can alter the preferred size.
    /// </summary>
    private void SetShape<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        SetVerticesDirty();
        SetLayoutDirty();
    }

    private void Subscribe()
    {
        // A disabled label wants no font, so calling this from the Font setter attaches nothing
        // until it is enabled.
        var font = IsActiveAndEnabled ? FontForRendering : null;
        if (font == _subscribed)
        {
            return;
        }

        // The old font is released first, so the label is attached to one font at a time.
        Unsubscribe();
        if (font is not null)
        {
            // The delegate is created once and reused for adding and removing.
            _onAtlasChanged ??= OnAtlasChanged;
            font.TextureRebuilt += _onAtlasChanged;
            _subscribed = font;
        }
    }

    private void Unsubscribe()
    {
        if (_subscribed is not null)
        {
            _subscribed.TextureRebuilt -= _onAtlasChanged;
            _subscribed = null;
        }
    }

    private void OnAtlasChanged()
    {
        // The text building now gets UVs for the new atlas size anyway.
        if (_populating)
        {
            return;
        }

        // The glyphs may have moved in the atlas, so the UVs are rebuilt and the batch is renewed.
        // The event can come from another label's build, when this label may already have been
        // visited, hence the request for another walk.
        SetVerticesDirty();
        SetMaterialDirty();
        Runtime.Current.UI.RequestRewalk();
    }
}

using Engine.Loop;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// The UI work of every frame, in the layout phase: fit root canvases to the screen, advance
/// cross-fades, rebuild dirty layouts, then let each sorting canvas rebuild dirty graphics and,
/// when something it draws changed, its batches.
/// </summary>
public sealed class UISystem
{
    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Graphic> _fading = [];
    private readonly List<GraphicRaycaster> _raycasters = [];
    private readonly List<Selectable> _selectables = [];
    private readonly LayoutRebuilder _layout = new();
    private bool _rewalk;

    internal UISystem(Runtime runtime)
    {
        _runtime = runtime;
        runtime.Loop.AddSystem(FramePhase.Layout, Update);
    }

    /// <summary>Enabled canvases, roots and nested ones.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Enabled graphic raycasters.</summary>
    public IReadOnlyList<GraphicRaycaster> Raycasters => _raycasters;

    /// <summary>The event system that processes input, if any.</summary>
    public EventSystem? EventSystem { get; internal set; }

    /// <summary>Enabled controls, for navigation between them.</summary>
    public IReadOnlyList<Selectable> Selectables => _selectables;

    /// <summary>Graphic meshes built in the last frame's layout phase.</summary>
    public int GraphicRebuildsLastFrame { get; private set; }

    /// <summary>Canvas batch sets rebuilt in the last frame's layout phase.</summary>
    public int BatchRebuildsLastFrame { get; private set; }

    /// <summary>Layout passes (over one layout root each) of the last frame.</summary>
    public int LayoutRebuildsLastFrame { get; private set; }

    public long TotalGraphicRebuilds { get; private set; }

    private int GraphicRebuilds { get; set; }

    private int BatchRebuilds { get; set; }

    /// <summary>Lays out a rect's layout tree now instead of before the next drawing.</summary>
    public void ForceLayout(RectTransform rect) => _layout.RebuildNow(rect);

    internal void MarkLayoutDirty(RectTransform rect) => _layout.MarkDirty(rect);

    internal void AddLayoutController(LayoutController controller) => _layout.Add(controller);

    internal void RemoveLayoutController(LayoutController controller) => _layout.Remove(controller);

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    internal void AddRaycaster(GraphicRaycaster raycaster)
    {
        if (!_raycasters.Contains(raycaster))
        {
            _raycasters.Add(raycaster);
        }
    }

    internal void RemoveRaycaster(GraphicRaycaster raycaster) => _raycasters.Remove(raycaster);

    internal void AddSelectable(Selectable selectable) => _selectables.Add(selectable);

    internal void RemoveSelectable(Selectable selectable) => _selectables.Remove(selectable);

    internal void AddFade(Graphic graphic) => _fading.Add(graphic);

    internal void CountGraphicRebuild()
    {
        GraphicRebuilds++;
        TotalGraphicRebuilds++;
    }

    internal void CountBatchRebuild() => BatchRebuilds++;

    /// <summary>Asks for another canvas pass in this frame (glyph atlas growth).</summary>
    internal void RequestRewalk() => _rewalk = true;

    /// <summary>The material drawing a texture: the base material itself for its own texture, else one copy per texture.</summary>
    internal Material MaterialFor(Material material, Texture texture) => _runtime.Rendering.Materials.For(material, texture);

    private void Update()
    {
        GraphicRebuilds = 0;
        BatchRebuilds = 0;
        var screen = _runtime.Screen;
        for (var i = 0; i < _canvases.Count; i++)
        {
            if (_canvases[i].IsRootCanvas)
            {
                _canvases[i].FitToTarget(screen.Width, screen.Height);
            }
        }

        for (var i = _fading.Count - 1; i >= 0; i--)
        {
            if (!_fading[i].AdvanceFade())
            {
                _fading.RemoveAt(i);
            }
        }

        LayoutRebuildsLastFrame = _layout.Update();

        // A glyph atlas that grows while texts rebuild moves the glyphs of texts built before it in
        // this pass; they are dirty again and one more pass rebuilds them before drawing.
        for (var pass = 0; pass < 3; pass++)
        {
            _rewalk = false;
            for (var i = 0; i < _canvases.Count; i++)
            {
                if (_canvases[i].IsSortingCanvas)
                {
                    _canvases[i].Batcher.Update();
                }
            }

            if (!_rewalk)
            {
                break;
            }
        }

        GraphicRebuildsLastFrame = GraphicRebuilds;
        BatchRebuildsLastFrame = BatchRebuilds;
    }
}

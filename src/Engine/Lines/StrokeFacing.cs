using System.Numerics;

namespace Engine.Lines;

/// <summary>Which way a band faces at a point: one direction for all (orthographic views, object planes) or toward a viewer's position.</summary>
internal readonly struct StrokeFacing
{
    private readonly Vector3 _direction;
    private readonly Vector3 _viewer;
    private readonly bool _fromViewer;

    private StrokeFacing(Vector3 direction, Vector3 viewer, bool fromViewer)
    {
        _direction = direction;
        _viewer = viewer;
        _fromViewer = fromViewer;
    }

    public static StrokeFacing Along(Vector3 towardViewer) => new(Vector3.Normalize(towardViewer), default, fromViewer: false);

    public static StrokeFacing Toward(Vector3 viewer, Vector3 fallback) => new(Vector3.Normalize(fallback), viewer, fromViewer: true);

    public Vector3 At(Vector3 point)
    {
        if (!_fromViewer)
        {
            return _direction;
        }

        var d = _viewer - point;
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : _direction;
    }
}

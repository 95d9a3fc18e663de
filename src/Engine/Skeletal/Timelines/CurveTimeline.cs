namespace Engine.Skeletal.Timelines;

/// <summary>A timeline of numeric keys (one or more values each) joined by linear, stepped or Bézier curves.</summary>
public abstract class CurveTimeline : Timeline
{
    private readonly float[] _times;
    private readonly float[] _values;
    private readonly int _stride;

    private protected CurveTimeline(int propertyId, float[] times, float[] values, KeyCurves curves)
        : base(propertyId, times)
    {
        _stride = values.Length / times.Length;
        if (_stride * times.Length != values.Length || curves.Count != times.Length)
        {
            throw new ArgumentException("Every key needs the same number of values and a curve.", nameof(values));
        }

        _times = times;
        _values = values;
        Curves = curves;
    }

    public KeyCurves Curves { get; }

    /// <summary>The first value at a time: held before the first key and after the last.</summary>
    private protected float Sample(float time) => Sample(time, 0);

    private protected float Sample(float time, int value)
    {
        var key = KeyAt(_times, time);
        if (key < 0)
        {
            return _values[value];
        }

        var from = _values[key * _stride + value];
        if (key == _times.Length - 1)
        {
            return from;
        }

        var start = _times[key];
        var fraction = (time - start) / (_times[key + 1] - start);
        var progress = Curves.Progress(key, fraction);
        return from + (_values[(key + 1) * _stride + value] - from) * progress;
    }
}

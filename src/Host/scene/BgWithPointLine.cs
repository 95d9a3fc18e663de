using System.Numerics;
using Engine.Input;
using Engine.Loop;
using Engine.Maths;
using Engine.Scene;
using Engine.Services;
using Engine.UI;

namespace Host.Scene;

/// <summary>
/// A constellation background: the <see cref="Point"/>s below it drift and bounce inside the canvas,
/// and every two points closer than <see cref="maxDistance"/>, and every point that close to the
/// pointer, are joined by a <see cref="Line"/> that fades as they part. Lines come from a pool and go
/// back to it when their points part.
/// </summary>
public sealed class BgWithPointLine : Component
{
    /// <summary>The key of a line: the two points it joins (the pointer is -1).</summary>
    public readonly record struct IndexPair(int index_1, int index_2);

    /// <summary>The key index that stands for the pointer.</summary>
    public const int PointerIndex = -1;

    public List<Point> _pointList = [];
    public Vector2 canvasSize;
    public float halfX;
    public float halfY;
    public SceneObject? linePfb;
    public float maxDistance = 200f;
    public Transform? lineArea;
    public float maxSpeed = 30f;
    public Dictionary<IndexPair, SceneObject> useLineList = [];
    public List<SceneObject> linePool = [];

    /// <summary>Toggled every frame; nothing reads it.</summary>
    public bool isNeedToUpdate;

    public Vector2 halfSize;

    protected override void OnStart()
    {
        var scaler = GetComponentInParent<CanvasScaler>();
        canvasSize = scaler?.SceneObject.RectTransform?.Rect.Size ?? new Vector2(Screen.Width, Screen.Height);
        halfX = canvasSize.X / 2f;
        halfY = canvasSize.Y / 2f;
        halfSize = canvasSize / 2f;
        _pointList = GetComponentsInChildren<Point>();

        // Sized once for every pair and every pointer line together, so lines coming and going never grow them.
        var lines = (_pointList.Count * (_pointList.Count - 1) / 2) + _pointList.Count;
        useLineList.EnsureCapacity(lines);
        linePool.EnsureCapacity(lines);
        foreach (var point in _pointList)
        {
            point.rectTran ??= point.SceneObject.RectTransform;
            point.rectTran!.AnchoredPosition = new Vector2(RandomValues.Range(-halfX, halfX), RandomValues.Range(-halfY, halfY));
            point.speed = new Vector2(RandomValues.Range(-maxSpeed, maxSpeed), RandomValues.Range(-maxSpeed, maxSpeed));
        }
    }

    protected override void OnUpdate()
    {
        isNeedToUpdate = !isNeedToUpdate;
        MovePoints(Time.DeltaTime);
        UpdateLines();
    }

    private void MovePoints(float dt)
    {
        foreach (var point in _pointList)
        {
            if (!IsAlive(point) || point.rectTran is not { } rect)
            {
                continue;
            }

            var p = rect.AnchoredPosition + (point.speed * dt);
            var speed = point.speed;
            Bounce(ref p.X, ref speed.X, halfX);
            Bounce(ref p.Y, ref speed.Y, halfY);
            rect.AnchoredPosition = p;
            point.speed = speed;
        }
    }

    private static void Bounce(ref float coordinate, ref float speed, float half)
    {
        if (coordinate > half)
        {
            coordinate = half;
            speed = -speed;
        }
        else if (coordinate < -half)
        {
            coordinate = -half;
            speed = -speed;
        }
    }

    private void UpdateLines()
    {
        var count = _pointList.Count;
        for (var i = 0; i < count; i++)
        {
            for (var j = i + 1; j < count; j++)
            {
                Join(new IndexPair(i, j), PositionOf(i), PositionOf(j));
            }
        }

        // The pointer joins in with keys of its own, so a line never serves two pairs at once.
        var screen = new Vector2(Math.Max(1, Screen.Width), Math.Max(1, Screen.Height));
        var pointer = (Input.MousePosition / screen * canvasSize) - halfSize;
        for (var k = 0; k < count; k++)
        {
            Join(new IndexPair(PointerIndex, k), pointer, PositionOf(k));
        }
    }

    private Vector2 PositionOf(int index) => _pointList[index].rectTran?.AnchoredPosition ?? Vector2.Zero;

    private void Join(IndexPair key, Vector2 from, Vector2 to)
    {
        var distance = Vector2.Distance(from, to);
        if (distance < maxDistance)
        {
            if (!useLineList.TryGetValue(key, out var go) || !IsAlive(go))
            {
                go = TakeLine();
                useLineList[key] = go;
            }

            var line = go.GetComponent<Line>()!;
            line.SetIndexPair(key.index_1, key.index_2);
            line.UpdateLine(from, to, distance, distance / maxDistance);
        }
        else if (useLineList.Remove(key, out var go))
        {
            linePool.Add(go);
            go.SetActive(false);
        }
    }

    private SceneObject TakeLine()
    {
        while (linePool.Count > 0)
        {
            var pooled = linePool[0];
            linePool.RemoveAt(0);
            if (IsAlive(pooled))
            {
                pooled.SetActive(true);
                return pooled;
            }
        }

        var template = linePfb ?? throw new InvalidOperationException($"BgWithPointLine on '{Name}' has no line template.");
        var copy = Instantiate(template, lineArea ?? Transform);
        copy.SetActive(true);
        if (copy.GetComponent<Line>() is null)
        {
            copy.AddComponent<Line>();
        }

        return copy;
    }
}

using System.Numerics;
using Engine.Lines;
using Engine.Scene;

namespace Host.Scene;

/// <summary>
/// One animated link drawn with a line renderer from its start object to its end: points half a unit
/// apart on a sine wave whose amplitude swells toward the middle, rippling as its phase advances
/// every frame; a new link grows from its start, five points a frame, before it shows whole.
/// </summary>
public sealed class MyLineRender : Component
{
    public SceneObject? lineGo;
    public LineRenderer? lineRenderer;

    /// <summary>Kept for the content; nothing reads it.</summary>
    public Vector3 position;

    public Transform? startTra;
    public Transform? endTra;
    public Vector3 offSetPos = new(0f, 0.5f, 0f);
    public float addTime;
    public bool linkComplet;
    public int linkPointIdx;
    public float speed = 0.2f;
    public float waveRangeIncrement = 0.01f;
    public int pointCountPerPo = 75;
    public float _waveRange;
    public bool _inLink;
    public List<Vector3> wayPoints = [];

    /// <summary>Makes the line from the template and links the two objects.</summary>
    public void SetLine(SceneObject template, SceneObject start, SceneObject end)
    {
        lineGo = Instantiate(template);
        lineRenderer = lineGo.GetComponent<LineRenderer>();
        startTra = start.Transform;
        endTra = end.Transform;
        if (!_inLink)
        {
            CreatLink();
        }
    }

    public void CreatLink()
    {
        linkPointIdx = 0;
        _inLink = true;
        linkComplet = false;
    }

    public void KillLink()
    {
        _inLink = false;
        if (IsAlive(lineRenderer))
        {
            lineRenderer.PositionCount = 0;
        }
    }

    public void Clear()
    {
        KillLink();
        startTra = null;
        endTra = null;
        if (lineGo is not null)
        {
            Destroy(lineGo);
            lineGo = null;
        }
    }

    /// <summary>Lays the wave from start to end and shows as much of it as the growth has reached.</summary>
    public void SetPositions(Vector3 start, Vector3 end)
    {
        if (lineGo is not null && !lineGo.ActiveSelf)
        {
            lineGo.SetActive(true);
        }

        _waveRange = 0f;
        wayPoints.Clear();
        var distance = Vector3.Distance(start, end);
        wayPoints.Add(start);
        addTime += speed;
        var i = 1;
        for (var b = distance; b > 0.5f; b -= 0.5f, i++)
        {
            var p = Vector3.Lerp(start, end, i * 0.5f / distance);
            var wave = MathF.Sin((i / (pointCountPerPo * 0.5f)) - addTime);
            wayPoints.Add(new Vector3(p.X, p.Y + (wave * _waveRange), p.Z));
            _waveRange += b > distance / 2f ? waveRangeIncrement : -waveRangeIncrement;
        }

        wayPoints.Add(end);
        var shown = wayPoints.Count;
        if (!linkComplet)
        {
            var before = linkPointIdx;
            linkPointIdx += 5;
            shown = Math.Min(before + 6, wayPoints.Count);
            if (linkPointIdx >= wayPoints.Count - 5)
            {
                linkPointIdx = 0;
                linkComplet = true;
                shown = wayPoints.Count;
            }
        }

        if (!IsAlive(lineRenderer))
        {
            return;
        }

        lineRenderer.PositionCount = shown;
        for (var k = 0; k < shown; k++)
        {
            lineRenderer.SetPosition(k, wayPoints[k]);
        }
    }

    protected override void OnUpdate()
    {
        if (_inLink && startTra is not null && endTra is not null && IsAlive(startTra) && IsAlive(endTra))
        {
            SetPositions(startTra.Position + offSetPos, endTra.Position + offSetPos);
        }
    }
}

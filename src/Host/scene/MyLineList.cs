using Engine.Scene;

namespace Host.Scene;

/// <summary>Keeps one animated link (<see cref="MyLineRender"/>) per id from its own object to another.</summary>
public sealed class MyLineList : Component
{
    /// <summary>The line template each link is made from.</summary>
    public SceneObject? lineGo;

    public Dictionary<int, MyLineRender> lineList = [];

    /// <summary>Links the object to <paramref name="end"/> under the id; an id already in use keeps its link.</summary>
    public void AddLine(int id, SceneObject end)
    {
        ArgumentNullException.ThrowIfNull(end);
        if (lineList.ContainsKey(id))
        {
            return;
        }

        var line = SceneObject.AddComponent<MyLineRender>();
        lineList[id] = line;
        line.SetLine(lineGo ?? throw new InvalidOperationException($"MyLineList on '{Name}' has no line template."), SceneObject, end);
    }

    public void ClearLineById(int id)
    {
        if (lineList.Remove(id, out var line))
        {
            line.Clear();
            Destroy(line);
        }
    }

    public void Clear()
    {
        foreach (var line in lineList.Values)
        {
            line.Clear();
            Destroy(line);
        }

        lineList.Clear();
    }
}

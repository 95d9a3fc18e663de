using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Host.Scene;

/// <summary>
/// Shows a copy of an effect where the screen is tapped, while the scripts allow it. At most
/// <see cref="MaxNum"/> copies exist; beyond that the oldest one moves to the new tap.
/// </summary>
public sealed class ClickShowEffect : Component
{
    /// <summary>Shared by every instance; the scripts switch it.</summary>
    public static bool canShow;

    public SceneObject? effect;
    public int MaxNum = 5;
    public Transform? father;
    public List<SceneObject> useList = [];
    public Vector3 mousePos;

    protected override void OnStart()
    {
        if (effect is null)
        {
            Destroy(this);
            return;
        }

        father = Transform;
    }

    protected override void OnUpdate()
    {
        if (!canShow || !PrimaryPointer.WentDown(out var pointer) || Camera.Main is not { } camera)
        {
            return;
        }

        // A copy destroyed from outside no longer counts and is never reused.
        useList.RemoveAll(static c => !IsAlive(c));
        SceneObject copy;
        if (useList.Count < MaxNum)
        {
            copy = Instantiate(effect!, father);
        }
        else
        {
            copy = useList[0];
            useList.RemoveAt(0);
        }

        useList.Add(copy);
        mousePos = camera.ScreenToWorldPoint(new Vector3(pointer, 0f)) with { Z = 0f };
        copy.Transform.Position = mousePos;
        copy.SetActive(false);
        copy.SetActive(true);
    }
}

namespace GameNimbo.Base;

/// <summary>The root object under which every other singleton hangs; tells them when the application quits.</summary>
public sealed class SingletonParent : Singleton<SingletonParent>
{
    protected override void OnApplicationQuit() => SceneObject.BroadcastMessage("Release");
}

using Engine.Scene;

namespace Host.Sdk;

/// <summary>The persistent scene objects the native side answers to by name.</summary>
internal static class SdkCallbackObject
{
    /// <summary>Creates a root object called <paramref name="name"/> that survives scene loads, carrying a <typeparamref name="T"/>.</summary>
    public static T Create<T>(string name)
        where T : Component, new()
    {
        var receiver = new SceneObject(name);
        SceneObject.KeepAcrossLoads(receiver);
        return receiver.AddComponent<T>();
    }
}

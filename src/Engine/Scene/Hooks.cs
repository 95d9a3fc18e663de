namespace Engine.Scene;

/// <summary>One per-frame hook; a struct type argument lets the JIT specialise the pass for it.</summary>
internal interface IHook
{
    void Invoke(Component component);
}

internal readonly struct UpdateHook : IHook
{
    public void Invoke(Component component) => component.RunUpdate();
}

internal readonly struct LateUpdateHook : IHook
{
    public void Invoke(Component component) => component.RunLateUpdate();
}

internal readonly struct FixedUpdateHook : IHook
{
    public void Invoke(Component component) => component.RunFixedUpdate();
}

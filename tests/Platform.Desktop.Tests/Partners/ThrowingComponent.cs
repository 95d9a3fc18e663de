using Engine.Scene;

namespace Platform.Desktop.Tests.Partners;

/// <summary>Fails in its first frame, as a faulty game component would.</summary>
internal sealed class ThrowingComponent : Component
{
    protected override void OnUpdate() => throw new InvalidOperationException("the frame broke");
}

using System.Numerics;
using Engine.Scene;

namespace Host.Shell;

/// <summary>Keeps its rectangle out of the notch and the bottom bar: top edge down, bottom edge up by the insets.</summary>
public class SpecialScreenMatch : Component, IRequiresRectTransform
{
    private MyEventHandlerX? _onUpdate;

    /// <summary>Applies both insets; subclasses choose which edges move.</summary>
    public virtual void Apply()
    {
        var rect = SceneObject.EnsureRectTransform();
        rect.OffsetMax = new Vector2(0, -UserCenter.SpecialScreenTopPixel);
        rect.OffsetMin = new Vector2(0, UserCenter.SpecialScreenBottomPixel);
    }

    protected override void OnEnable()
    {
        EventDispatcher.GameWorld.RemoveEventListener(ControllerCommand.CMD_UPDATE_TOP_UI, Handler);
        EventDispatcher.GameWorld.AddEventListener(ControllerCommand.CMD_UPDATE_TOP_UI, Handler);
        Apply();
    }

    protected override void OnDisable() => EventDispatcher.GameWorld.RemoveEventListener(ControllerCommand.CMD_UPDATE_TOP_UI, Handler);

    protected override void OnDestroy() => EventDispatcher.GameWorld.RemoveEventListener(ControllerCommand.CMD_UPDATE_TOP_UI, Handler);

    private MyEventHandlerX Handler => _onUpdate ??= OnUpdateTop;

    private object? OnUpdateTop(object?[] args)
    {
        Apply();
        return null;
    }
}

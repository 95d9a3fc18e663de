using Engine;
using Engine.Scene;
using Engine.UI;

namespace Platform.Desktop.Dialogs;

/// <summary>
/// The overlay canvas the dialogs open on: one persistent scene object above everything the game
/// draws, scaled with the frame like the game's own screens, with an event system of its own when
/// the game has none yet (the consent dialog comes first).
/// </summary>
public sealed class DialogLayer : Component
{
    public const string ObjectName = "DesktopSdkDialogs";

    // Reused by Top, which bot runs ask every frame.
    private readonly List<Dialog> _dialogs = [];

    public Canvas Canvas { get; private set; } = null!;

    /// <summary>The open dialogs, the latest last.</summary>
    public IReadOnlyList<Dialog> OpenDialogs => Canvas.SceneObject.GetComponentsInChildren<Dialog>().Where(d => d.IsOpen).ToList();

    /// <summary>The latest dialog still open, or null.</summary>
    public static Dialog? Top => Find()?.LatestOpen();

    public static DialogLayer Ensure()
    {
        if (Find() is { } layer)
        {
            return layer;
        }

        var so = new SceneObject(ObjectName, rectTransform: true);
        Runtime.Current.Scenes.KeepAcrossLoads(so);
        layer = so.AddComponent<DialogLayer>();
        layer.Canvas = so.AddComponent<Canvas>();
        layer.Canvas.SortingOrder = DialogStyle.SortingOrder;
        var scaler = so.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ScreenMatchMode = ScreenMatchMode.Expand;
        scaler.ReferenceResolution = DialogStyle.ReferenceResolution;
        so.AddComponent<GraphicRaycaster>();
        if (EventSystem.Current is null)
        {
            so.AddComponent<EventSystem>();
        }

        return layer;
    }

    private Dialog? LatestOpen()
    {
        Canvas.SceneObject.GetComponentsInChildren(_dialogs);
        for (var i = _dialogs.Count - 1; i >= 0; i--)
        {
            if (_dialogs[i].IsOpen)
            {
                return _dialogs[i];
            }
        }

        return null;
    }

    private static DialogLayer? Find() => SceneObject.Find(ObjectName)?.GetComponent<DialogLayer>();
}

using System.Numerics;
using Engine.Headless;
using Engine.Input;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Host.ScriptComponents;
using Host.UI;

namespace Host.Tests.UI;

/// <summary>
/// A headless runtime with an event system and a 1280x720 overlay canvas in pixels. Rects are
/// placed by their bottom-left corner with the pivot there too, so a graphic's own space runs from
/// (0, 0) to its size. Disposing clears the widgets' process-wide state.
/// </summary>
internal sealed class WidgetCanvas : IDisposable
{
    public WidgetCanvas()
    {
        try
        {
            ForgetEmoji();
            Run.Runtime.Input.Source = Input;
            new SceneObject("EventSystem").AddComponent<EventSystem>();
            var root = new SceneObject("Canvas", rectTransform: true);
            Canvas = root.AddComponent<Canvas>();
            root.AddComponent<GraphicRaycaster>();
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public HeadlessRunner Run { get; } = new();

    public SimulatedInput Input { get; } = new();

    public Canvas Canvas { get; } = null!;

    public RecordingRenderDevice Device => (RecordingRenderDevice)Run.Runtime.Rendering.Device;

    public RenderTexturePool Temporaries => Run.Runtime.Rendering.TemporaryTargets;

    public T Add<T>(string name, float x, float y, float width, float height, Transform? parent = null) where T : Component, new()
    {
        var rect = new SceneObject(name, rectTransform: true).RectTransform!;
        rect.SetParent(parent ?? Canvas.Transform, worldPositionStays: false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, y);
        return rect.SceneObject.AddComponent<T>();
    }

    public void Frame(int count = 1) => Run.StepFrames(count);

    public void Click(float x, float y)
    {
        Input.PointerPosition = new Vector2(x, y);
        Input.MouseButtons = 1;
        Frame();
        Input.MouseButtons = 0;
        Frame();
    }

    public void Dispose()
    {
        ForgetEmoji();
        BlurRawImageManager.theTopItem = null;
        BlurRawImage.bShow = false;
        Run.Dispose();
    }

    /// <summary>
    /// The emoji index is read once for the process, from whichever index text is there first; a
    /// test that left one behind would hand its cells to the next, so each fixture starts and ends without.
    /// </summary>
    public static void ForgetEmoji()
    {
        EmojiText.m_EmojiIndexDict = null;
        EmojiText.limitEmoji.Clear();
        GameNimboProxy.emojiTxt = null;
    }
}

using System.Collections;
using Engine.Loop;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Host.UI;

/// <summary>
/// The backdrop of a full-screen panel, on the panel's raw image: a dark veil, or a blurred and
/// greyed snapshot of the screen taken as the panel opens. Backdrops that take part in the stack
/// (<see cref="BlurRawImageManager"/>) keep stacked veils from darkening each other. A snapshot
/// is a pooled render texture this component owns and returns when the panel closes.
/// </summary>
public sealed class BlurRawImage : Component
{
    /// <summary>Frames a backdrop waits for a capture still pending, beyond which it shows its tint alone.</summary>
    private const int CaptureFrames = 10;

    /// <summary>Grey level of a blurred backdrop; the tints below take it when a backdrop is made.</summary>
    public static float color = 0.32f;

    /// <summary>Some panel holds the first-panel mark; the first panel to open takes it.</summary>
    public static bool bShow;

    /// <summary>Take part in the backdrop stack.</summary>
    public bool isManager = true;

    public BlurTypeEnum useType = BlurTypeEnum.UseBlack;

    public Color colorBlack = new(0f, 0f, 0f, 0.7f);

    /// <summary>The lighter veil a veil turns into under a blurred backdrop.</summary>
    public Color colorBlack2 = new(0f, 0f, 0f, 0.3f);

    public Color colorBlur = new(color, color, color, 1f);

    /// <summary>The entry above in the backdrop stack.</summary>
    [NonSerialized]
    public BlurRawImage? lastItem;

    /// <summary>The entry below in the backdrop stack.</summary>
    [NonSerialized]
    public BlurRawImage? nextItem;

    /// <summary>Kept for content that sets it; the host does not read it.</summary>
    public int frameTaskId;

    private static BlurRawImage? _firstPanel;

    private readonly Color colorBlurNormal = new(color, color, color, 0f);
    private RawImage? _rawImage;
    private bool isFirstPanel;
    private bool _inStack;
    private Routine? _capture;
    private RenderTexture? _shownCapture;

    public bool isBlur => useType == BlurTypeEnum.UseBlur;

    /// <summary>Clears the backdrop and shows the layer's latest capture again (as when the panel opens, without a new capture).</summary>
    public void ResetBG()
    {
        ClearRenderTexture();
        MarkFirstPanel();
        BlurEffectLayer.Rearm();
        Show(BlurEffectLayer.Instance);
        ResetAlpha();
    }

    /// <summary>Sets the tint's alpha, keeping its colour.</summary>
    public void SetAlpha(float alpha)
    {
        if (RawImage is { } raw)
        {
            raw.Color = raw.Color.WithAlpha(alpha);
        }
    }

    public void SetColor(Color tint)
    {
        if (RawImage is { } raw)
        {
            raw.Color = tint;
        }
    }

    /// <summary>The tint of the backdrop type: <see cref="colorBlur"/> when blurred, else <see cref="colorBlack"/>.</summary>
    public void ResetAlpha() => SetColor(isBlur ? colorBlur : colorBlack);

    private RawImage? RawImage => _rawImage ??= GetComponent<RawImage>();

    protected override void OnCreate()
    {
        if (!Graphics.Device.SupportsFormat(BlurEffectLayer.CaptureFormat))
        {
            useType = BlurTypeEnum.None;
        }

        _rawImage = GetComponent<RawImage>();
    }

    protected override void OnEnable()
    {
        MarkFirstPanel();
        switch (useType)
        {
            case BlurTypeEnum.UseBlack:
                if (isManager)
                {
                    Push();
                }

                ResetAlpha();
                break;
            case BlurTypeEnum.UseBlur:
                SetColor(colorBlurNormal);
                BlurEffectLayer.Rearm();
                _capture = StartRoutine(Capture());
                break;
            default:
                ResetAlpha();
                break;
        }
    }

    protected override void OnDisable()
    {
        ClearRenderTexture();
        if (_inStack)
        {
            BlurRawImageManager.DelBlur(this);
            _inStack = false;
            lastItem = null;
            nextItem = null;
        }
    }

    protected override void OnDestroy() => ClearRenderTexture();

    private IEnumerator Capture()
    {
        if (isManager)
        {
            Push();
        }

        // The layer captures in the frame's render; two fixed ticks later that capture is there to
        // show, unless both ticks came before the render (a slow frame), so it is waited for too.
        yield return WaitForFixedStep.Instance;
        yield return WaitForFixedStep.Instance;
        var layer = BlurEffectLayer.Instance;
        for (var frames = 0; layer.IsActiveAndEnabled && frames < CaptureFrames; frames++)
        {
            yield return null;
        }

        Show(layer);
        ResetAlpha();
        _capture = null;
    }

    private void Push()
    {
        BlurRawImageManager.AddBlur(this);
        _inStack = true;
    }

    private void Show(BlurEffectLayer layer)
    {
        if (RawImage is not { } raw)
        {
            return;
        }

        var before = raw.Texture;
        layer.SetBlur(raw);
        if (raw.Texture != before && raw.Texture is RenderTexture shown)
        {
            _shownCapture = shown;
        }
    }

    /// <summary>Gives up the first-panel mark, stops a pending capture and returns the shown snapshot to the pool.</summary>
    private void ClearRenderTexture()
    {
        if (isFirstPanel)
        {
            bShow = false;
            isFirstPanel = false;
            _firstPanel = null;
        }

        if (_capture is not null)
        {
            StopRoutine(_capture);
            _capture = null;
        }

        if (_shownCapture is null)
        {
            return;
        }

        if (IsAlive(_rawImage) && _rawImage!.Texture == _shownCapture)
        {
            _rawImage.Texture = null;
        }

        BlurEffectLayer.Forget(_shownCapture);
        Graphics.ReleaseTemporary(_shownCapture);
        _shownCapture = null;
    }

    private void MarkFirstPanel()
    {
        // A holder gone without closing (its runtime ended) no longer holds the mark.
        if (!bShow || isFirstPanel || !IsAlive(_firstPanel))
        {
            bShow = true;
            isFirstPanel = true;
            _firstPanel = this;
        }
        else
        {
            isFirstPanel = false;
        }
    }
}

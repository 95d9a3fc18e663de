using System.Numerics;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Sets its canvas's scale factor: constant, or from the screen size against a reference resolution,
/// by the screen match mode: matching the width (0), the height (1) or a blend of both in logarithmic
/// space, or expanding or shrinking the canvas so that the reference fits inside it or covers it.
/// Follows screen size changes.
/// </summary>
public sealed class CanvasScaler : Component, IRequiresRectTransform
{
    [Serialize]
    private CanvasScaleMode _scaleMode = CanvasScaleMode.ConstantPixelSize;

    [Serialize]
    private Vector2 _referenceResolution = new(800, 600);

    [Serialize]
    private ScreenMatchMode _screenMatchMode;

    [Serialize]
    private float _matchWidthOrHeight;

    [Serialize]
    private float _scaleFactor = 1f;

    [Serialize]
    private float _referencePixelsPerUnit = 100f;

    private Action<int, int>? _onSizeChanged;

    public CanvasScaleMode ScaleMode
    {
        get => _scaleMode;
        set
        {
            _scaleMode = value;
            Apply();
        }
    }

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            _referenceResolution = Vector2.Max(value, Vector2.One);
            Apply();
        }
    }

    public ScreenMatchMode ScreenMatchMode
    {
        get => _screenMatchMode;
        set
        {
            _screenMatchMode = value;
            Apply();
        }
    }

    /// <summary>0 matches the width, 1 the height; used by <see cref="ScreenMatchMode.MatchWidthOrHeight"/>.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set
        {
            _matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
            Apply();
        }
    }

    /// <summary>The scale of constant pixel size mode.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set
        {
            _scaleFactor = Math.Max(0.01f, value);
            Apply();
        }
    }

    public float ReferencePixelsPerUnit
    {
        get => _referencePixelsPerUnit;
        set
        {
            _referencePixelsPerUnit = value;
            Apply();
        }
    }

    /// <summary>The scale for a screen size under the current settings.</summary>
    public float ScaleFor(int width, int height)
    {
        if (_scaleMode == CanvasScaleMode.ConstantPixelSize)
        {
            return _scaleFactor;
        }

        var byWidth = width / _referenceResolution.X;
        var byHeight = height / _referenceResolution.Y;
        switch (_screenMatchMode)
        {
            case ScreenMatchMode.Expand:
                return MathF.Min(byWidth, byHeight);
            case ScreenMatchMode.Shrink:
                return MathF.Max(byWidth, byHeight);
            default:
                // A blend in log space, so that halfway between a doubled width and a halved height is 1.
                var logWidth = MathF.Log2(byWidth);
                var logHeight = MathF.Log2(byHeight);
                return MathF.Pow(2f, logWidth + (logHeight - logWidth) * _matchWidthOrHeight);
        }
    }

    protected override void OnEnable()
    {
        _onSizeChanged ??= (_, _) => Apply();
        Runtime.Current.Screen.SizeChanged += _onSizeChanged;
        Apply();
    }

    protected override void OnDisable()
    {
        Runtime.Current.Screen.SizeChanged -= _onSizeChanged;
        if (GetComponent<Canvas>() is { } canvas)
        {
            canvas.ScaleFactor = 1f;
        }
    }

    private void Apply()
    {
        if (!IsActiveAndEnabled || GetComponent<Canvas>() is not { } canvas)
        {
            return;
        }

        var screen = Runtime.Current.Screen;
        canvas.ScaleFactor = ScaleFor(screen.Width, screen.Height);
        canvas.ReferencePixelsPerUnit = _referencePixelsPerUnit;
    }
}

using Engine.Loop;
using Engine.Scene;

namespace Host.UI;

/// <summary>
/// Steps through the frames of a sprite sheet laid out as <see cref="TileX"/> × <see cref="TileY"/>
/// tiles by moving a texture window every <see cref="InervalTime"/> seconds, row by row. The frame
/// shown at each tick is the one before the advance, so the first frame stays for two intervals
/// after the parameters are applied. Without <see cref="IsLoop"/> the sheet runs
/// <see cref="LoopNum"/> + 1 times before it stops the first time; the count is not reset, so a
/// later <see cref="Play"/> runs the sheet once more from its first frame and stops. Subclasses move the window of what they draw.
/// </summary>
public class UVAnimation : Component
{
    public UVAnimationStartMode UVStartMode = UVAnimationStartMode.OnStart;
    public UVAnimationDirection UVDirection = UVAnimationDirection.LeftTopToRightDown;
    public int TileX = 1;
    public int TileY = 1;

    /// <summary>Seconds per frame.</summary>
    public float InervalTime = 0.3f;

    public bool IsLoop;
    public int LoopNum = 1;

    /// <summary>Counts real time instead of game time, so the animation runs on while the game is paused.</summary>
    public bool UnscaledTime;

    private int _curLoopNum;
    private int _xIndex;
    private int _yIndex;
    private float _tileXSize;
    private float _tileYSize;
    private int _startCoordX;
    private int _startCoordY;
    private Func<int, float>? _funcYOffset;
    private bool _isUVAction;
    private float _dt;

    /// <summary>Whether the animation is playing.</summary>
    public bool IsPlaying => _isUVAction;

    /// <summary>Reads the tiles and the direction again and shows the current frame.</summary>
    public void ApplyParams()
    {
        _startCoordX = 0;
        _tileXSize = 1f / Math.Max(1, TileX);
        _tileYSize = 1f / Math.Max(1, TileY);
        if (UVDirection == UVAnimationDirection.LeftDownToRightTop)
        {
            _startCoordY = 0;
            _funcYOffset = RowFromBottom;
        }
        else
        {
            // Row y from the top starts at 1 - (y + 1) / TileY: inside 0..1, so clamped textures work too.
            _startCoordY = 1;
            _funcYOffset = RowFromTop;
        }

        SetUVTextureSize(_tileXSize, _tileYSize);
        ShowFrame();
    }

    /// <summary>Plays on from the current frame; after a run that ended, from the first frame again.</summary>
    public void Play()
    {
        // An ended run leaves the row past the last; showing it would leave the sheet.
        if (_yIndex >= TileY)
        {
            _xIndex = 0;
            _yIndex = 0;
        }

        _isUVAction = true;
    }

    protected virtual void OnAwake()
    {
    }

    protected virtual void SetUVTextureOffset(float x, float y)
    {
    }

    protected virtual void SetUVTextureSize(float w, float h)
    {
    }

    protected override void OnCreate()
    {
        OnAwake();
        ApplyParams();
    }

    protected override void OnStart()
    {
        if (UVStartMode == UVAnimationStartMode.OnStart)
        {
            _isUVAction = true;
        }
    }

    protected override void OnEnable()
    {
        if (UVStartMode == UVAnimationStartMode.OnEnable)
        {
            _isUVAction = true;
        }
    }

    protected override void OnDisable()
    {
        _isUVAction = false;
        _xIndex = 0;
        _yIndex = 0;
        _dt = 0f;
    }

    protected override void OnUpdate()
    {
        if (!_isUVAction)
        {
            return;
        }

        _dt += UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (_dt < InervalTime)
        {
            return;
        }

        _dt = 0f;
        ShowFrame();
        if (++_xIndex < TileX)
        {
            return;
        }

        _xIndex = 0;
        if (++_yIndex < TileY)
        {
            return;
        }

        if (!IsLoop)
        {
            _curLoopNum++;
            if (LoopNum < _curLoopNum)
            {
                _isUVAction = false;
                return;
            }
        }

        _yIndex = 0;
    }

    private void ShowFrame() => SetUVTextureOffset((_tileXSize * _xIndex) + _startCoordX, _funcYOffset!(_yIndex) + _startCoordY);

    private float RowFromBottom(int y) => _tileYSize * y;

    private float RowFromTop(int y) => -(_tileYSize * (y + 1));
}

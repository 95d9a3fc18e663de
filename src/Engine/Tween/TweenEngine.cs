using Engine.Loop;
using Engine.Services;

namespace Engine.Tween;

/// <summary>
/// Runs the tweens of one runtime, once per frame in the update phase. Made on first use and made
/// again when a new runtime replaces the old one (tests start many in one process). Running tweens
/// sit in one array in creation order, so a later tween of the same value wins; killed ones are
/// swept out after the pass.
/// </summary>
internal sealed class TweenEngine
{
    private static TweenEngine? _current;

    private readonly Runtime _runtime;
    private TweenBase[] _tweens = new TweenBase[64];
    private int _count;
    private bool _sweepNeeded;

    private TweenEngine(Runtime runtime)
    {
        _runtime = runtime;
        runtime.Loop.AddSystem(FramePhase.Update, Update);
    }

    public static TweenEngine Current
    {
        get
        {
            var runtime = Runtime.Current;
            if (_current is null || _current._runtime != runtime)
            {
                _current = new TweenEngine(runtime);
            }

            return _current;
        }
    }

    /// <summary>The tweens the engine drives itself, killed ones included until the next sweep.</summary>
    public ReadOnlySpan<TweenBase> Tweens => _tweens.AsSpan(0, _count);

    public void Add(TweenBase tween)
    {
        if (_count == _tweens.Length)
        {
            Array.Resize(ref _tweens, _count * 2);
        }

        _tweens[_count++] = tween;
    }

    public void NoteReleased() => _sweepNeeded = true;

    private void Update()
    {
        var time = _runtime.Time;
        var scaled = time.DeltaTime;
        var unscaled = time.UnscaledDeltaTime;

        // Tweens made by callbacks during this pass wait for the next frame.
        var n = _count;
        for (var i = 0; i < n; i++)
        {
            var tween = _tweens[i];
            if (tween.IsReleased)
            {
                continue;
            }

            try
            {
                tween.Advance(tween.IsUnscaled ? unscaled : scaled);
            }
            catch (Exception e)
            {
                // A failing getter or setter stops its own tween, not the others.
                Log.Exception(e, "in a tween");
                tween.Kill();
            }
        }

        if (_sweepNeeded)
        {
            Sweep();
        }
    }

    private void Sweep()
    {
        _sweepNeeded = false;
        var kept = 0;
        for (var i = 0; i < _count; i++)
        {
            var tween = _tweens[i];
            if (!tween.IsReleased)
            {
                _tweens[kept++] = tween;
            }
        }

        Array.Clear(_tweens, kept, _count - kept);
        _count = kept;
    }
}

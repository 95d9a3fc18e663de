using Engine.Animation;
using Engine.Loop;
using Engine.Services;

namespace Engine.Skeletal;

/// <summary>
/// Moves every enabled skeleton component on once a frame in the update phase, after the animators
/// (which animator-driven skeletons follow) and before late hooks, layout and drawing. Made on first
/// use and again for a new runtime.
/// </summary>
internal sealed class SkeletalSystem
{
    private static SkeletalSystem? _current;

    private readonly Runtime _runtime;
    private readonly List<ISkeletonAdvance> _skeletons = [];
    private ISkeletonAdvance[] _running = new ISkeletonAdvance[16];

    private SkeletalSystem(Runtime runtime)
    {
        _runtime = runtime;
        runtime.Loop.AddSystem(FramePhase.Update, Update);
    }

    public static SkeletalSystem Current
    {
        get
        {
            var runtime = Runtime.Current;
            if (_current is null || _current._runtime != runtime)
            {
                _current = new SkeletalSystem(runtime);
            }

            return _current;
        }
    }

    public int Count => _skeletons.Count;

    public void Add(ISkeletonAdvance skeleton)
    {
        if (!_skeletons.Contains(skeleton))
        {
            _skeletons.Add(skeleton);
        }
    }

    public void Remove(ISkeletonAdvance skeleton) => _skeletons.Remove(skeleton);

    private void Update()
    {
        // A callback may enable, disable or destroy skeletons; this frame runs the set as it was.
        var count = _skeletons.Count;
        if (_running.Length < count)
        {
            _running = new ISkeletonAdvance[count * 2];
        }

        _skeletons.CopyTo(_running);
        var time = _runtime.Time;
        for (var i = 0; i < count; i++)
        {
            var skeleton = _running[i];
            if (!skeleton.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                skeleton.Advance(skeleton.UpdateMode == AnimationUpdateMode.Unscaled ? time.UnscaledDeltaTime : time.DeltaTime);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"in the skeleton of '{skeleton.Name}'");
            }
        }

        Array.Clear(_running, 0, count);
    }
}

using Engine.Animation;
using Engine.Loop;
using Engine.Services;

namespace Engine.Skeletal;

/// <summary>
/// Moves every enabled skeleton component on once a frame in the update phase, after the animators
/// (which animator-driven skeletons follow) and before late hooks, layout and drawing.
/// </summary>
internal sealed class SkeletalSystem
{
    private readonly TimeState _time;
    private readonly List<ISkeletonAdvance> _skeletons = [];
    private ISkeletonAdvance[] _running = new ISkeletonAdvance[16];

    public SkeletalSystem(TimeState time)
    {
        _time = time;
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

    public void Update()
    {
        // A callback may enable, disable or destroy skeletons; this frame runs the set as it was.
        var count = _skeletons.Count;
        if (_running.Length < count)
        {
            _running = new ISkeletonAdvance[count * 2];
        }

        _skeletons.CopyTo(_running);
        for (var i = 0; i < count; i++)
        {
            var skeleton = _running[i];
            if (!skeleton.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                skeleton.Advance(skeleton.UpdateMode == AnimationUpdateMode.Unscaled ? _time.UnscaledDeltaTime : _time.DeltaTime);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"in the skeleton of '{skeleton.Name}'");
            }
        }

        Array.Clear(_running, 0, count);
    }
}

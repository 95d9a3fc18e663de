using Engine.Services;

namespace Engine.Animation;

/// <summary>
/// Advances every enabled animation player once a frame, after the components' per-frame hooks and
/// routines, so what scripts set in their hooks is what the clips override.
/// </summary>
internal sealed class AnimationSystem
{
    private readonly List<AnimationPlayer> _players = [];
    private AnimationPlayer[] _running = new AnimationPlayer[16];

    public int Count => _players.Count;

    public void Add(AnimationPlayer player)
    {
        if (player.SystemSlot >= 0)
        {
            return;
        }

        player.SystemSlot = _players.Count;
        _players.Add(player);
    }

    public void Remove(AnimationPlayer player)
    {
        var slot = player.SystemSlot;
        if (slot < 0)
        {
            return;
        }

        var last = _players[^1];
        _players[slot] = last;
        last.SystemSlot = slot;
        _players.RemoveAt(_players.Count - 1);
        player.SystemSlot = -1;
    }

    public void Update()
    {
        // A player may enable, disable or destroy others from an event; run this frame's set as it was.
        var count = _players.Count;
        if (_running.Length < count)
        {
            _running = new AnimationPlayer[count * 2];
        }

        _players.CopyTo(_running);
        for (var i = 0; i < count; i++)
        {
            var player = _running[i];
            if (player.SystemSlot < 0 || !player.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                player.Tick();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"in animation of '{player.Name}'");
            }
        }

        // Drop the references so players destroyed later are not kept alive by this buffer.
        Array.Clear(_running, 0, count);
    }
}

using Engine.Services;

namespace Engine.Loop;

/// <summary>
/// The enabled members of one engine system, advanced once a frame. Adding and removing are
/// constant time (a member knows its slot); a pass allocates nothing.
/// </summary>
internal sealed class TickList<T>
    where T : class, ITicked
{
    private readonly List<T> _members = [];
    private readonly string _what;
    private T[] _running = new T[16];

    public TickList(string what)
    {
        _what = what;
    }

    public int Count => _members.Count;

    public void Add(T member)
    {
        if (member.TickSlot >= 0)
        {
            return;
        }

        member.TickSlot = _members.Count;
        _members.Add(member);
    }

    public void Remove(T member)
    {
        var slot = member.TickSlot;
        if (slot < 0)
        {
            return;
        }

        var last = _members[^1];
        _members[slot] = last;
        last.TickSlot = slot;
        _members.RemoveAt(_members.Count - 1);
        member.TickSlot = -1;
    }

    public void Update()
    {
        // A member may enable, disable or destroy others while it runs; run this frame's set as it was.
        var count = _members.Count;
        if (_running.Length < count)
        {
            _running = new T[count * 2];
        }

        _members.CopyTo(_running);
        for (var i = 0; i < count; i++)
        {
            var member = _running[i];
            if (member.TickSlot < 0 || !member.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                member.Tick();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"in {_what} of '{member.Name}'");
            }
        }

        // Drop the references so members destroyed later are not kept alive by this buffer.
        Array.Clear(_running, 0, count);
    }
}

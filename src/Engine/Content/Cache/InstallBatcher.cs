namespace Engine.Content.Cache;

/// <summary>
/// Durable installs in batches. A verified part file waits here while the batch before it is
/// being made durable; then its whole batch is flushed at once, renamed into place, and the folder
/// synced once, after which every install of the batch completes. A crash at any point leaves each
/// file whole (its data reached the disk before its rename could) or absent (its part remains).
/// </summary>
internal sealed class InstallBatcher
{
    private const int FullBatch = 256;
    private static readonly TimeSpan GatherWindow = TimeSpan.FromMilliseconds(15);

    private readonly string _folder;
    private readonly object _gate = new();
    private List<Pending> _pending = [];
    private bool _running;

    public InstallBatcher(string folder)
    {
        _folder = folder;
    }

    /// <summary>Completes once the part is in place as <paramref name="target"/> and both are on disk.</summary>
    public Task InstallAsync(string part, string target)
    {
        var pending = new Pending(part, target, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
        lock (_gate)
        {
            _pending.Add(pending);
            if (_running)
            {
                return pending.Done.Task;
            }

            _running = true;
        }

        _ = Task.Run(RunBatches);
        return pending.Done.Task;
    }

    /// <summary>Takes what has gathered, batch after batch, until nothing waits.</summary>
    private async Task RunBatches()
    {
        while (true)
        {
            // Each batch costs the disk a flush whatever its size: a moment's wait lets more files join
            // it, a small price next to a download.
            if (PendingCount < FullBatch)
            {
                await Task.Delay(GatherWindow).ConfigureAwait(false);
            }

            List<Pending> batch;
            lock (_gate)
            {
                if (_pending.Count == 0)
                {
                    _running = false;
                    return;
                }

                batch = _pending;
                _pending = [];
            }

            Install(batch);
        }
    }

    private int PendingCount
    {
        get
        {
            lock (_gate)
            {
                return _pending.Count;
            }
        }
    }

    private void Install(List<Pending> batch)
    {
        try
        {
            DataSync.Flush(_folder, [.. batch.Select(p => p.Part)]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            batch.ForEach(p => p.Done.TrySetException(e));
            return;
        }

        var moved = new List<Pending>(batch.Count);
        foreach (var pending in batch)
        {
            try
            {
                File.Move(pending.Part, pending.Target, overwrite: true);
                moved.Add(pending);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                pending.Done.TrySetException(e);
            }
        }

        DirectorySync.Flush(_folder);
        moved.ForEach(p => p.Done.TrySetResult());
    }

    private sealed record Pending(string Part, string Target, TaskCompletionSource Done);
}

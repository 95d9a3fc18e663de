using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;

namespace Bench.Boot;

/// <summary>
/// The methods the runtime compiles on one thread, each with its compile time, from the runtime's own JIT events:
/// it tells which first uses a long boot frame pays for.
/// </summary>
internal sealed partial class JitTrace : EventListener
{
    private const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    private const EventKeywords JitKeyword = (EventKeywords)0x10;
    private const int JittingStartedId = 145;
    private const int MethodLoadVerboseId = 143;

    private readonly ConcurrentDictionary<ulong, DateTime> _started = new();
    private readonly ConcurrentQueue<CompiledMethod> _compiled = new();
    private readonly long _thread;

    public JitTrace()
    {
        _thread = gettid();
    }

    /// <summary>For each frame (its index and its start and end, UTC): the methods it compiled, summed by namespace.</summary>
    public void Show(TextWriter output, IEnumerable<(int Index, DateTime Began, DateTime Ended)> frames)
    {
        // The runtime delivers its events from a thread of its own, a little late.
        Thread.Sleep(500);
        foreach (var (index, began, ended) in frames)
        {
            var methods = _compiled.Where(m => m.Started >= began && m.Started < ended).ToList();
            output.WriteLine($"         frame {index} compiled {methods.Count} methods in {methods.Sum(m => m.Milliseconds):F1} ms:");
            foreach (var group in methods.GroupBy(m => m.Namespace).OrderByDescending(g => g.Sum(m => m.Milliseconds)).Take(10))
            {
                var slowest = string.Join(", ", group.OrderByDescending(m => m.Milliseconds).Take(3).Select(m => m.Name));
                output.WriteLine($"            {group.Sum(m => m.Milliseconds),6:F1} ms {group.Count(),4} in {group.Key}: {slowest}");
            }
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == RuntimeSource)
        {
            EnableEvents(source, EventLevel.Verbose, JitKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.OSThreadId != _thread || e.Payload is null)
        {
            return;
        }

        var id = Convert.ToUInt64(e.Payload[0]);
        if (e.EventId == JittingStartedId)
        {
            _started[id] = e.TimeStamp.ToUniversalTime();
        }
        else if (e.EventId == MethodLoadVerboseId && _started.TryRemove(id, out var started))
        {
            var names = e.PayloadNames!;
            _compiled.Enqueue(new CompiledMethod(
                $"{e.Payload[names.IndexOf("MethodNamespace")]}",
                $"{e.Payload[names.IndexOf("MethodName")]}",
                started,
                (e.TimeStamp.ToUniversalTime() - started).TotalMilliseconds));
        }
    }

    [LibraryImport("libc")]
    private static partial int gettid();

    private sealed record CompiledMethod(string Namespace, string Name, DateTime Started, double Milliseconds);
}

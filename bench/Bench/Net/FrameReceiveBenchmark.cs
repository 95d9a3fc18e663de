/*
 * Builds one byte array holding 10,000 encrypted frames, sends it over loopback TCP and pulls it
 * through a FrameReceiver one step at a time. Run does this twice with the same receiver and
 * judges only the second pass. Measure checks order by comparing the ids in each frame with its
 * own running count, which works because Burst wrote the frame's index into those ids.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Engine.Services;
using Host.Net;

namespace Bench.Net;

/// <summary>
/// The client's receive path (frame step, key check, decryption) over a burst of 10,000 frames sent
/// at once on loopback TCP: one frame per step, in order, and nothing allocated but each payload's array.
/// </summary>
public sealed class FrameReceiveBenchmark : IBenchmark
{
    private const int Frames = 10_000;
    private const int PayloadBytes = 100;

    public string Name => "frame-receive";

    public string Description => "receive path over a 10,000-frame burst: order and bytes allocated per frame";

    public bool Run(TextWriter output)
    {
        Log.WriteToConsole = false;
        var burst = Burst();
        var receiver = new FrameReceiver();
        // The first pass warms the code and the receiver; its result and figures are dropped.
        Measure(receiver, burst, out _, out _);

        var inOrder = Measure(receiver, burst, out var allocated, out var elapsed);
        var perFrame = (double)allocated / Frames;
        // For 100 bytes the contents round up to 104, and 24 more make 128. One small extra object
        // per frame would therefore miss the target.
        var payloadArray = ArrayObjectSize(PayloadBytes);
        output.WriteLine($"   {Frames} frames of {PayloadBytes}-byte payloads sent in one burst, received complete, one per step, in order: {inOrder}");
        output.WriteLine($"   allocated per frame: {perFrame:F1} bytes   target <= {payloadArray} (the payload array itself)");
        output.WriteLine($"   burst received in {elapsed.TotalMilliseconds:F1} ms");
        return inOrder && perFrame <= payloadArray;
    }

    // The burst is sent from another thread over loopback TCP; only this thread's allocations count.
    private static bool Measure(FrameReceiver receiver, byte[] burst, out long allocated, out TimeSpan elapsed)
    {
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Port 0 lets the system pick a free port, which Connect then reads back from the
        // listener.
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(1);
        using var local = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = FrameCodec.MaxBodyLength };
        local.Connect(listener.LocalEndPoint!);
        using var peer = listener.Accept();
        var source = new SocketByteSource(local);
        // The burst is over a megabyte, more than the socket buffers may hold. Sent from this
        // thread, a blocking Send could wait for a reader that never gets to run.
        var sending = Task.Run(() => peer.Send(burst));

        var inOrder = true;
        var received = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        // The time limit keeps a lost frame from hanging the loop; received then stays below
        // Frames and the result is false.
        while (received < Frames && Stopwatch.GetElapsedTime(start) < TimeSpan.FromSeconds(30))
        {
            if (receiver.Step(source) != ReceiveResult.Frame)
            {
                continue;
            }

            // The running count is split the way Burst split the index: high 16 bits as module,
            // low 16 as function. Frame 9,999 must carry 0 and 9,999. One mismatch leaves inOrder
            // false for the rest of the pass.
            inOrder &= PacketDecoder.TryDecode(receiver.Body, isMain: true, out var module, out var function, out var payload)
                && module == (ushort)(received >> 16) && function == (ushort)received && payload.Length == PayloadBytes;
            received++;
        }

        elapsed = Stopwatch.GetElapsedTime(start);
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        sending.Wait();
        // The extra step must find nothing, which shows that the burst held no bytes beyond the
        // last frame.
        return inOrder && received == Frames && receiver.Step(source) == ReceiveResult.NoData;
    }

    private static byte[] Burst()
    {
        // The frames share one size, so frame i starts at i × frameSize and the array has no gaps.
        var frameSize = FrameCodec.FrameSize(true, PayloadBytes);
        var burst = new byte[Frames * frameSize];
        var payload = new byte[PayloadBytes];
        for (var i = 0; i < Frames; i++)
        {
            payload[0] = (byte)i;
            FrameCodec.WriteFrame(burst.AsSpan(i * frameSize), true, 0, (ushort)(i >> 16), (ushort)i, Utils.EncryptBytes(payload, isMain: false));
        }

        return burst;
    }

    // A byte array's heap size on a 64-bit runtime: 24 bytes of header and length, contents rounded up to 8.
    private static int ArrayObjectSize(int length) => 24 + ((length + 7) & ~7);
}

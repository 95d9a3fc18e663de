/*
 * Runs the socket client, the frame loop and a small Lua facade together and measures what a
 * received message allocates. Run starts the scripts, sends the same burst three times over fresh
 * connections, and judges only the third. Receive steps the runner frame by frame and reads the
 * facade's counter after each one to tell message frames from idle ones. That counter lives in the
 * Lua state and outlasts a burst, so it has to be reset between them.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Headless;
using Engine.Scene;
using Engine.Services;
using Host.Net;
using Host.Resources;
using Host.Shell;
using Lua;

namespace Bench.Net;

/// <summary>
/// The socket client in a running frame loop with the Lua bridge: a burst of 10,000 messages sent at
/// once over loopback TCP reaches the scripts complete, in order and one per frame, and each
/// received message allocates no more than its payload array, its byte buffer and the argument list.
/// </summary>
public sealed class NetClientReceiveBenchmark : IBenchmark
{
    private const int Messages = 10_000;
    private const int PayloadBytes = 100;

    // Counts the messages and checks their ids run 0, 1, 2... (module id high half, function id low half).
    private const string Facade = """
        Facade = {}
        local instance = { count = 0, inOrder = true }
        function Facade.Instance() return instance end
        function instance:Startup() end
        function instance:SendNotification(args)
          if args[1] ~= "CMD_RECEIVE_FROM_SERVER" then return end
          local n = instance.count
          if args[3] ~= (n >> 16) or args[4] ~= (n & 0xFFFF) or args[5].Length ~= 100 then instance.inOrder = false end
          instance.count = n + 1
        end
        """;

    public string Name => "net-client-receive";

    public string Description => "socket client in the frame loop: a 10,000-message burst, one per frame, bytes allocated per message";

    public bool Run(TextWriter output)
    {
        Log.WriteToConsole = false;
        using var runner = new HeadlessRunner();
        // Fixes the reachability the application reports, so the run does not depend on the
        // machine's real network state.
        runner.Runtime.Application.ReachabilityOverride = NetworkReachability.ViaLocalAreaNetwork;
        var lua = StartScripts(runner);
        var burst = Burst();

        // Warm-up bursts grow the binding layer's handle tables to their working size.
        Receive(runner, lua, burst, key: 1);
        // Receive starts counting from 0 and the ids restart at 0 with each burst. Without the
        // reset the script would still hold 10,000, so the next Receive would end after one frame
        // and the order check would fail.
        Reset(lua);
        Receive(runner, lua, burst, key: 2);
        Reset(lua);
        var result = Receive(runner, lua, burst, key: 3);

        // Comparing through Equals gives false for null or a value of another type, where a cast
        // would throw. This has to be read before the bridge measurement below, whose
        // notifications restart the ids at 0 and so turn the script's inOrder false.
        var inOrder = true.Equals(lua.DoString("return Facade.Instance().inOrder"));
        var bridge = BridgeBytesPerNotification();
        var target = TargetBytes();
        var perMessage = (double)result.MessageBytes / Messages;
        // A burst may arrive without a single idle frame, and the division is skipped then.
        var perIdleFrame = result.IdleFrames == 0 ? 0 : (double)result.IdleBytes / result.IdleFrames;
        output.WriteLine($"   {Messages} messages of {PayloadBytes} bytes sent in one burst: received {result.Received}, in order {inOrder}, at most one per frame {result.OnePerFrame}");
        output.WriteLine($"   allocated per received message, end to end: {perMessage:F1} bytes   target <= {target} (payload array, its byte buffer, the argument list)");
        output.WriteLine($"   for information, LuaManager.SendNotification alone with ready-made arguments: {bridge:F1} bytes");
        output.WriteLine($"   allocated per frame without a message: {perIdleFrame:F1} bytes over {result.IdleFrames} frames");
        output.WriteLine($"   burst received in {result.Elapsed.TotalMilliseconds:F0} ms over {result.Frames} frames");
        return result.Received == Messages && inOrder && result.OnePerFrame && perMessage <= target;
    }

    private static LuaServer StartScripts(HeadlessRunner runner)
    {
        new SceneObject("res").AddComponent<ResManager>();
        // The script is placed in the cache before Init, so the facade is already there when the
        // Lua manager starts up.
        ResManager.instance.luaCache["Game.ApplicationFacade"] = Encoding.UTF8.GetBytes(Facade);
        LuaManager.Instance.Init();
        // Start-up needs frames to go by, so the runner is stepped until the manager reports
        // itself ready. Only after that is mLua read as non-null.
        if (!runner.StepUntilWithWallClock(() => LuaManager.Instance.initialized, TimeSpan.FromSeconds(60)))
        {
            throw new InvalidOperationException("The facade did not start.");
        }

        return LuaManager.Instance.mLua!;
    }

    private static void Reset(LuaServer lua) => lua.DoString("Facade.Instance().count = 0 Facade.Instance().inOrder = true");

    // Only the frames' own allocations count: the count is read between frames, outside the measure.
    private static Measured Receive(HeadlessRunner runner, LuaServer lua, byte[] burst, int key)
    {
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(1);
        // The client is created before Accept, which blocks this thread until the connection
        // arrives. A different key is used for each burst, so each one gets a connection of its
        // own.
        var client = MsgManager.instance.TryCreateNet(key, "127.0.0.1", ((IPEndPoint)listener.LocalEndPoint!).Port, 0);
        using var peer = listener.Accept();
        if (!runner.StepUntilWithWallClock(client.IsConnected, TimeSpan.FromSeconds(10)))
        {
            throw new InvalidOperationException("The client did not connect.");
        }

        // Sent from another thread because this one has to keep stepping frames; a blocking Send
        // of the whole burst here could fill the socket buffers and stall.
        var sending = Task.Run(() => peer.Send(burst));
        var measured = new Measured { OnePerFrame = true };
        var start = Stopwatch.GetTimestamp();
        while (measured.Received < Messages && Stopwatch.GetElapsedTime(start) < TimeSpan.FromSeconds(60))
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            runner.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // The count comes from the script, so a message is counted only once it has passed
            // through the client and the bridge into Lua.
            var received = Convert.ToInt32(lua.DoString("return Facade.Instance().count"));
            measured.Frames++;
            // The count's growth over one frame is the number of messages delivered in it. Going
            // from 41 to 43 makes this false, and it stays false for the rest of the burst.
            measured.OnePerFrame &= received - measured.Received <= 1;
            if (received > measured.Received)
            {
                // The frame's whole allocation is charged to its message, including what the frame
                // would have allocated without one. The per-message figure is therefore end to end
                // and no lower than the message's own cost.
                measured.MessageBytes += bytes;
            }
            else
            {
                measured.IdleBytes += bytes;
                measured.IdleFrames++;
            }

            measured.Received = received;
        }

        measured.Elapsed = Stopwatch.GetElapsedTime(start);
        sending.Wait();
        client.Close();
        return measured;
    }

    private static byte[] Burst()
    {
        var frameSize = FrameCodec.FrameSize(false, PayloadBytes);
        var burst = new byte[Messages * frameSize];
        var payload = new byte[PayloadBytes];
        for (var i = 0; i < Messages; i++)
        {
            // The payload array is reused and only its first byte changes, wrapping after 255. The
            // script checks ids and length, not contents.
            payload[0] = (byte)i;
            FrameCodec.WriteFrame(burst.AsSpan(i * frameSize), false, 0, (ushort)(i >> 16), (ushort)i, Utils.EncryptBytes(payload, isMain: false));
        }

        return burst;
    }

    // LuaManager.SendNotification alone, given argument lists made beforehand like the client's.
    private static double BridgeBytesPerNotification()
    {
        const int Count = 2_000;
        var calls = new object?[Count][];
        for (var i = 0; i < Count; i++)
        {
            // Follows the layout the facade reads: command name first, module and function ids
            // third and fourth, buffer fifth. Building the lists, with their boxed ids and
            // buffers, happens before the byte count starts, so only the bridge is measured.
            calls[i] = ["CMD_RECEIVE_FROM_SERVER", 2, (ushort)0, (ushort)i, ByteBuffer.Wrap(new byte[PayloadBytes])];
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var call in calls)
        {
            LuaManager.Instance.SendNotification(call);
        }

        return (double)(GC.GetAllocatedBytesForCurrentThread() - before) / Count;
    }

    // What one message may cost, measured on this runtime: the payload array, its buffer and a five-slot argument list.
    private static long TargetBytes()
    {
        // Allocating the three objects once and reading the difference keeps the target right if
        // an object's size changes with the runtime. On a 64-bit runtime the payload array takes
        // 128 bytes and the five-slot list 64; the buffer object comes on top.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var payload = new byte[PayloadBytes];
        var buffer = ByteBuffer.Wrap(payload);
        var arguments = new object?[5];
        var after = GC.GetAllocatedBytesForCurrentThread();
        // Using both objects after the second reading keeps the optimiser from dropping
        // allocations whose results would otherwise go unused.
        GC.KeepAlive(buffer);
        GC.KeepAlive(arguments);
        return after - before;
    }

    /// <summary>
    /// Running totals of one burst. Each frame's bytes go to either the message or the idle sum,
    /// and IdleFrames counts only the latter.
    /// </summary>
    private sealed class Measured
    {
        public int Received { get; set; }

        public int Frames { get; set; }

        public bool OnePerFrame { get; set; }

        public long MessageBytes { get; set; }

        public long IdleBytes { get; set; }

        public int IdleFrames { get; set; }

        public TimeSpan Elapsed { get; set; }
    }
}

using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Text.RegularExpressions;
using Microsoft.Diagnostics.NETCore.Client;

namespace Bench.Server;

/// <summary>
/// The local services (DevStack.dll beside the benchmarks) as a process of their own, so their
/// memory and processor time are theirs alone. Started in a temporary folder, which it cleans up.
/// </summary>
internal sealed partial class ServerProcess : IDisposable
{
    // The runtime provider's keyword that starts a session with a full, blocking collection.
    private const long GcHeapCollectKeyword = 0x800000;

    private static readonly TimeSpan StartTime = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly DirectoryInfo _folder;
    private readonly List<string> _output = [];

    private ServerProcess(Process process, DirectoryInfo folder)
    {
        _process = process;
        _folder = folder;
    }

    public int Id => _process.Id;

    /// <summary>Resident memory now.</summary>
    public long ResidentBytes
    {
        get
        {
            _process.Refresh();
            return _process.WorkingSet64;
        }
    }

    /// <summary>The most resident memory so far.</summary>
    public long PeakResidentBytes
    {
        get
        {
            _process.Refresh();
            return _process.PeakWorkingSet64;
        }
    }

    public TimeSpan ProcessorTime
    {
        get
        {
            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }

    /// <summary>
    /// Has the process run a full garbage collection now, through the runtime's diagnostics port
    /// (a session asking for a heap walk starts with one), and gives it a moment to hand memory back.
    /// </summary>
    public async Task CollectGarbageAsync()
    {
        var client = new DiagnosticsClient(_process.Id);
        using (var session = client.StartEventPipeSession(new EventPipeProvider("Microsoft-Windows-DotNETRuntime", EventLevel.Informational, GcHeapCollectKeyword), requestRundown: false))
        {
            var draining = session.EventStream.CopyToAsync(Stream.Null);
            await Task.Delay(1000);
            await session.StopAsync(CancellationToken.None);
            await draining;
        }

        await Task.Delay(2000);
    }

    /// <summary>Starts <c>DevStack game-server 0 ARGUMENTS</c>; the result's second item is the server's address.</summary>
    public static (ServerProcess Process, System.Net.IPEndPoint GameServer) StartGameServer(params string[] arguments)
    {
        var server = Start(["game-server", "0", .. arguments]);
        var match = server.WaitForLine(GameServerLine());
        return (server, System.Net.IPEndPoint.Parse(match.Groups[1].Value));
    }

    /// <summary>Starts <c>DevStack serve</c>: the publisher service's address and the game server's.</summary>
    public static (ServerProcess Process, Uri Publisher, System.Net.IPEndPoint GameServer) StartServices()
    {
        var server = Start(["serve"]);
        var publisher = new Uri(server.WaitForLine(PublisherLine()).Groups[1].Value);
        var gameServer = System.Net.IPEndPoint.Parse(server.WaitForLine(ServicesGameServerLine()).Groups[1].Value);
        return (server, publisher, gameServer);
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }

        _process.Dispose();
        try
        {
            _folder.Delete(recursive: true);
        }
        catch (IOException)
        {
            // A file still being closed; the temporary folder goes with the system's clean-up.
        }
    }

    private static ServerProcess Start(IEnumerable<string> arguments)
    {
        var folder = Directory.CreateTempSubdirectory("bench-server-");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            WorkingDirectory = folder.FullName,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "DevStack.dll"));
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        var process = Process.Start(start) ?? throw new InvalidOperationException("The server process did not start.");
        var server = new ServerProcess(process, folder);
        process.OutputDataReceived += (_, e) => server.Collect(e.Data);
        process.ErrorDataReceived += (_, e) => server.Collect(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return server;
    }

    [GeneratedRegex(@"^game server listening on (\S+)")]
    private static partial Regex GameServerLine();

    [GeneratedRegex(@"^publisher\s+(http\S+)")]
    private static partial Regex PublisherLine();

    [GeneratedRegex(@"^game server\s+(\d+\.\d+\.\d+\.\d+:\d+)")]
    private static partial Regex ServicesGameServerLine();

    private void Collect(string? line)
    {
        if (line is not null)
        {
            lock (_output)
            {
                _output.Add(line);
                Monitor.PulseAll(_output);
            }
        }
    }

    private Match WaitForLine(Regex pattern)
    {
        var deadline = DateTime.UtcNow + StartTime;
        lock (_output)
        {
            while (true)
            {
                foreach (var line in _output)
                {
                    if (pattern.Match(line) is { Success: true } match)
                    {
                        return match;
                    }
                }

                if (_process.HasExited || DateTime.UtcNow > deadline)
                {
                    throw new InvalidOperationException($"The server process did not report its address: {string.Join(" | ", _output)}");
                }

                Monitor.Wait(_output, TimeSpan.FromMilliseconds(200));
            }
        }
    }
}

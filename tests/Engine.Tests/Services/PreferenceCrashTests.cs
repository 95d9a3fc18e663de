using System.Diagnostics;
using System.Text.Json;
using Engine.Services;
using PreferenceWriter;
using TestSupport;

namespace Engine.Tests.Services;

/// <summary>Kills a process that saves preferences in a tight loop and checks what is left on disk.</summary>
public sealed class PreferenceCrashTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void AProcessKilledWhileSavingLeavesOneCompleteSave()
    {
        var file = _folder.Combine(PreferenceStore.FileName);
        var random = new Random(1234);
        var lastCounter = 0;
        for (var round = 0; round < 20; round++)
        {
            using var writer = StartWriter(file);
            Assert.Equal(SaveLoop.ReadyLine, writer.StandardOutput.ReadLine());
            Thread.Sleep(random.Next(1, 80));
            writer.Kill();
            writer.WaitForExit();

            // The file itself must be whole JSON, not merely something the store tolerates.
            using (JsonDocument.Parse(File.ReadAllBytes(file)))
            {
            }

            using var log = new LogCapture();
            var store = new PreferenceStore(file);
            var counter = store.GetInt("counter");
            Assert.Empty(log.Lines);
            Assert.True(counter > lastCounter, $"round {round}: counter {counter} did not move past {lastCounter}");
            Assert.Equal(counter / 2f, store.GetFloat("half"));
            Assert.Equal(SaveLoop.PayloadFor(counter), store.GetString("payload"));
            lastCounter = counter;
        }
    }

    private static Process StartWriter(string file)
    {
        var writerDll = Path.Combine(AppContext.BaseDirectory, "PreferenceWriter.dll");
        // The test host runs under the dotnet host; use that one rather than whatever PATH finds.
        var host = Environment.ProcessPath is { } path && Path.GetFileNameWithoutExtension(path) == "dotnet" ? path : "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(writerDll);
        start.ArgumentList.Add(file);
        return Process.Start(start) ?? throw new InvalidOperationException("The writer process did not start.");
    }
}

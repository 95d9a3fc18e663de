using System.Diagnostics;
using App.Tests.Support;
using Engine.Desktop.Windowing;
using TestSupport;

namespace App.Tests.Running;

/// <summary>The app as its own process, the way the README's command starts it.</summary>
public sealed class AppProcessTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void ABoundedRunInAWindowEndsWithCodeZero()
    {
        using var display = VirtualDisplay.Ensure();
        var content = TestContent.Write(_folder, probe: false);

        var (code, output) = RunApp("--frames", "30", "--width", "320", "--height", "240", "--data", _folder.Combine("data"), "--content-source", content, "--built-in-content", _folder.Combine("built-in"));

        Assert.True(code == 0, output);
        Assert.True(File.Exists(_folder.Combine("built-in", "catalog.json")), output);
    }

    [Fact]
    public void ABadSettingEndsWithCodeTwoBeforeAnythingStarts()
    {
        var (code, output) = RunApp("--headless", "--notch-height", "tall", "--data", _folder.Combine("data"));

        Assert.Equal(2, code);
        Assert.Contains("'notch-height' must be a whole number", output, StringComparison.Ordinal);
        Assert.False(Directory.Exists(_folder.Combine("data")));
    }

    [Fact]
    public async Task TerminationBySignalQuitsCleanly()
    {
        var content = TestContent.Write(_folder, probe: false);
        using var process = StartApp("--headless", "--data", _folder.Combine("data"), "--content-source", content, "--built-in-content", _folder.Combine("built-in"));
        var started = new TaskCompletionSource();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.StartsWith("SDK: ", StringComparison.Ordinal) == true)
            {
                started.TrySetResult();
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            await started.Task.WaitAsync(TimeSpan.FromSeconds(30));
            await Task.Delay(500);

            using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                await kill.WaitForExitAsync();
            }

            using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            await process.WaitForExitAsync(deadline.Token);
            Assert.Equal(0, process.ExitCode);
        }
        finally
        {
            // A run that never got the signal must not outlive the test.
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }
        }
    }

    [Fact]
    public void TheSampleGameBootsAndABotPlaysItThroughAgainstTheLocalServices()
    {
        var (code, output) = RunApp(
            TimeSpan.FromMinutes(3), "--headless", "--bot", "--seconds", "150", "--data", _folder.Combine("data"), "--built-in-content", _folder.Combine("built-in"));

        Assert.True(code == 0, output);
        string[] steps =
        [
            "Dialog autopilot: '用户协议与隐私政策' -> '同意'", "成功获得网络配置", "CanvasContainers 加载完成", "InitPanel 加载完成",
            "Init panel autopilot: yes to the downTip question", "BOT: started", "Dialog autopilot: '账号登录' -> '游客登录'", "BOT: logged in",
            "login accepted", "BOT: role created", "BOT: in lobby", "BOT: chat received", "BOT: chats sent 1, received 1", "BOT: disconnected", "BOT: done",
        ];
        var at = 0;
        foreach (var step in steps)
        {
            var next = output.IndexOf(step, at, StringComparison.Ordinal);
            Assert.True(next >= 0, $"'{step}' missing after position {at}:{Environment.NewLine}{output}");
            at = next + step.Length;
        }
    }

    private static Process StartApp(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "App.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        return Process.Start(start)!;
    }

    private static (int Code, string Output) RunApp(params string[] args) => RunApp(TimeSpan.FromSeconds(60), args);

    private static (int Code, string Output) RunApp(TimeSpan timeout, params string[] args)
    {
        using var process = StartApp(args);
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The app did not end within {timeout.TotalSeconds} s.");
        }

        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}

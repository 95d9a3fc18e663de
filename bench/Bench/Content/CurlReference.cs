using System.Diagnostics;
using System.Globalization;

namespace Bench.Content;

/// <summary>
/// The reference of the download benchmarks: curl fetching the same files into a folder, either
/// shared out over separate processes running at once or as one process with its own parallel
/// transfers. curl writes its files and leaves them to the page cache; it never flushes them.
/// </summary>
internal static class CurlReference
{
    /// <summary>The files shared out round robin over <paramref name="processes"/> curl processes at once; returns the seconds.</summary>
    public static double RunProcesses(IReadOnlyList<string> urls, string folder, int processes)
    {
        Directory.CreateDirectory(folder);
        var clock = Stopwatch.StartNew();
        var running = Enumerable.Range(0, processes)
            .Select(p => Start([], Enumerable.Range(0, urls.Count).Where(i => i % processes == p), urls, folder))
            .ToList();
        foreach (var curl in running)
        {
            Wait(curl);
        }

        var seconds = clock.Elapsed.TotalSeconds;
        Directory.Delete(folder, recursive: true);
        return seconds;
    }

    /// <summary>curl's own parallel transfers in one process; returns the seconds.</summary>
    public static double RunParallel(IReadOnlyList<string> urls, string folder, int parallel)
    {
        Directory.CreateDirectory(folder);
        var clock = Stopwatch.StartNew();
        Wait(Start(["--parallel", "--parallel-max", parallel.ToString(CultureInfo.InvariantCulture)], Enumerable.Range(0, urls.Count), urls, folder));
        var seconds = clock.Elapsed.TotalSeconds;
        Directory.Delete(folder, recursive: true);
        return seconds;
    }

    private static Process Start(string[] options, IEnumerable<int> files, IReadOnlyList<string> urls, string folder)
    {
        var start = new ProcessStartInfo("curl") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var arg in options.Prepend("--fail").Prepend("--show-error").Prepend("--silent"))
        {
            start.ArgumentList.Add(arg);
        }

        // Many files go through a config file: a command line of 10,000 URLs is longer than the system allows.
        var config = Path.Combine(folder, $"curl-{Guid.NewGuid():N}.txt");
        using (var writer = new StreamWriter(config))
        {
            foreach (var i in files)
            {
                writer.WriteLine($"url = \"{urls[i]}\"");
                writer.WriteLine($"output = \"{Path.Combine(folder, $"{i}.zip")}\"");
            }
        }

        start.ArgumentList.Add("--config");
        start.ArgumentList.Add(config);
        return Process.Start(start) ?? throw new InvalidOperationException("curl could not be started; install it (apt-get install curl).");
    }

    private static void Wait(Process curl)
    {
        using (curl)
        {
            var errors = curl.StandardError.ReadToEnd();
            curl.WaitForExit();
            if (curl.ExitCode != 0)
            {
                throw new InvalidOperationException($"curl failed ({curl.ExitCode}): {errors}");
            }
        }
    }
}

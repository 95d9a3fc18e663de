using System.Globalization;

namespace Bench.Measuring;

/// <summary>The machine's load average, printed beside figures taken on a machine others share.</summary>
public static class MachineLoad
{
    /// <summary>"load 3.10 2.95 2.80 on 15 cores", or the core count alone where the system does not say.</summary>
    public static string Describe()
    {
        var cores = Environment.ProcessorCount.ToString(CultureInfo.InvariantCulture);
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return $"load {parts[0]} {parts[1]} {parts[2]} on {cores} cores";
        }
        catch (IOException)
        {
            return $"{cores} cores";
        }
    }
}

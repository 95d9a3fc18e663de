using System.Globalization;

namespace Bench.Measuring;

/// <summary>The machine's load beside a figure: other work on a shared machine moves the figures.</summary>
internal static class MachineLoad
{
    public static string Describe()
    {
        var fields = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ') : [];
        return fields.Length >= 3
            ? string.Create(CultureInfo.InvariantCulture, $"load average {fields[0]} {fields[1]} {fields[2]} on {Environment.ProcessorCount} cores")
            : $"{Environment.ProcessorCount} cores";
    }
}

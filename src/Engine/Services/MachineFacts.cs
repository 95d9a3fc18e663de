/*
 * Gathers processor, memory, model and system facts, which DeviceInfo reads once and keeps. The
 * Read methods load Linux files through ReadOrEmpty, where a missing or unreadable file becomes
 * empty text, and the Parse methods work on that text alone. A parser answers 0 or an empty string
 * when it finds nothing, and this sends its Read method to the next source.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace Engine.Services;

/// <summary>Reads what the machine says about itself (Linux files first), each with a plain fallback.</summary>
internal static class MachineFacts
{
    /// <summary>
    /// Matched as whole names ignoring case, so a product name that merely contains one of these is
    /// kept.
    /// </summary>
    private static readonly string[] PlaceholderModels = ["To be filled by O.E.M.", "System Product Name", "Default string", "None"];

    /// <summary>Megahertz of the first processor: the "cpu MHz" line, else the kernel's maximum frequency, else 0.</summary>
    public static int ReadProcessorMegahertz()
    {
        var fromCpuInfo = ParseCpuInfoMegahertz(ReadOrEmpty("/proc/cpuinfo"));
        if (fromCpuInfo > 0)
        {
            return fromCpuInfo;
        }

        // The file holds kilohertz in plain digits, so 3600000 gives 3600; empty text fails to
        // parse and gives 0.
        return long.TryParse(ReadOrEmpty("/sys/devices/system/cpu/cpu0/cpufreq/cpuinfo_max_freq").Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var kilohertz)
            ? (int)(kilohertz / 1000)
            : 0;
    }

    /// <summary>Megabytes of memory: the kernel's total, else what the runtime may use.</summary>
    public static int ReadMemoryMegabytes()
    {
        var fromMemInfo = ParseMemInfoMegabytes(ReadOrEmpty("/proc/meminfo"));
        // The runtime's figure respects container and heap limits, so it can be lower than the
        // installed memory.
        return fromMemInfo > 0 ? fromMemInfo : (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }

    public static string ReadModel()
    {
        var product = ReadOrEmpty("/sys/devices/virtual/dmi/id/product_name").Trim();
        return product.Length == 0 || PlaceholderModels.Contains(product, StringComparer.OrdinalIgnoreCase) ? "Desktop" : product;
    }

    /// <summary>The distribution's name where it has one (Linux), then the kernel or system description.</summary>
    public static string ReadOperatingSystem()
    {
        var pretty = ParseOsReleaseName(ReadOrEmpty("/etc/os-release"));
        return pretty.Length > 0 ? $"{pretty} ({RuntimeInformation.OSDescription})" : RuntimeInformation.OSDescription;
    }

    public static int ParseCpuInfoMegahertz(string cpuInfo)
    {
        foreach (var (key, value) in Fields(cpuInfo, ':'))
        {
            if (key == "cpu MHz" && double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var mhz))
            {
                // Rounds to the nearest whole number: "2893.43" gives 2893.
                return (int)Math.Round(mhz);
            }
        }

        return 0;
    }

    public static int ParseMemInfoMegabytes(string memInfo)
    {
        foreach (var (key, value) in Fields(memInfo, ':'))
        {
            // The value carries a unit, as in "16384000 kB", so only its first word is parsed,
            // giving 16000 megabytes. An empty value gives null, which fails to parse.
            var number = value.Split(' ', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (key == "MemTotal" && long.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out var kilobytes))
            {
                return (int)(kilobytes / 1024);
            }
        }

        return 0;
    }

    public static string ParseOsReleaseName(string osRelease)
    {
        foreach (var (key, value) in Fields(osRelease, '='))
        {
            if (key == "PRETTY_NAME")
            {
                return value.Trim('"');
            }
        }

        return string.Empty;
    }

    /// <summary>
    /// Yields pairs lazily, so a parser that returns at its first match leaves the remaining lines
    /// unsplit.
    /// </summary>
    private static IEnumerable<(string Key, string Value)> Fields(string text, char separator)
    {
        foreach (var line in text.Split('\n'))
        {
            var at = line.IndexOf(separator);
            // Skips lines with no separator or with nothing before it. The split is at the first
            // separator, so later ones stay in the value.
            if (at > 0)
            {
                yield return (line[..at].Trim(), line[(at + 1)..].Trim());
            }
        }
    }

    private static string ReadOrEmpty(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : string.Empty;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file can vanish or refuse access after the existence check, so a failed read
            // counts as a missing file.
            return string.Empty;
        }
    }
}

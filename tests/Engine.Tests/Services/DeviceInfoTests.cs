/*
 * Feeds literal text to the MachineFacts parsers, so those results do not depend on the machine,
 * then checks the real machine's answers only against wide limits. The identifier tests run a
 * HeadlessRunner on a temporary folder and compare what DeviceInfo returns with the file in that
 * folder. The identifier belongs to the folder of the runner in force, so it is read only while a
 * runner is alive.
 */
using Engine.Headless;
using Engine.Services;
using TestSupport;

namespace Engine.Tests.Services;

public sealed class DeviceInfoTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// 2445.612 is rounded to 2446, and text without a "cpu MHz" line, or no text at all, gives 0.
    /// </summary>
    [Theory]
    [InlineData("processor\t: 0\nmodel name\t: Some CPU\ncpu MHz\t\t: 2445.612\ncache size\t: 512 KB\n", 2446)]
    [InlineData("processor\t: 0\nBogoMIPS\t: 48.00\n", 0)]
    [InlineData("", 0)]
    public void ProcessorFrequencyComesFromTheCpuMegahertzLine(string cpuInfo, int megahertz) =>
        Assert.Equal(megahertz, MachineFacts.ParseCpuInfoMegahertz(cpuInfo));

    /// <summary>
    /// Kilobytes are divided by 1024 and the fraction dropped: 16303360 / 1024 = 15921.25, so
    /// 15921.
    /// </summary>
    [Theory]
    [InlineData("MemTotal:       16303360 kB\nMemFree:         1234 kB\n", 15921)]
    [InlineData("MemFree:         1234 kB\n", 0)]
    public void MemoryComesFromTheTotalLine(string memInfo, int megabytes) =>
        Assert.Equal(megabytes, MachineFacts.ParseMemInfoMegabytes(memInfo));

    [Fact]
    public void TheOperatingSystemNameComesFromTheReleaseFile() =>
        Assert.Equal("Debian GNU/Linux 13 (trixie)", MachineFacts.ParseOsReleaseName("NAME=\"Debian\"\nPRETTY_NAME=\"Debian GNU/Linux 13 (trixie)\"\nID=debian\n"));

    [Fact]
    public void TheMachineAnswersWithPlausibleFacts()
    {
        Assert.InRange(DeviceInfo.SystemMemorySize, 64, int.MaxValue);
        // Zero is allowed because the parser returns it when no frequency is listed.
        Assert.InRange(DeviceInfo.ProcessorFrequency, 0, 20_000);
        Assert.False(string.IsNullOrWhiteSpace(DeviceInfo.DeviceModel));
        Assert.False(string.IsNullOrWhiteSpace(DeviceInfo.OperatingSystem));
        Assert.Equal(Environment.MachineName, DeviceInfo.DeviceName);
    }

    [Fact]
    public void TheUniqueIdentifierIsMadeOnceAndKept()
    {
        string first;
        using (new HeadlessRunner(_folder.Path))
        {
            first = DeviceInfo.UniqueIdentifier;
            Assert.Matches("^[0-9a-f]{32}$", first);
            Assert.Equal(first, DeviceInfo.UniqueIdentifier);
        }

        // The file holds exactly the 32 characters, with no line break after them.
        Assert.Equal(first, File.ReadAllText(_folder.Combine(DeviceIdentifier.FileName)));
        using (new HeadlessRunner(_folder.Path))
        {
            Assert.Equal(first, DeviceInfo.UniqueIdentifier);
        }

        // A fresh folder must give another identifier, so the value can neither be derived from
        // the machine nor be carried over from the earlier runner.
        using var other = new TemporaryFolder();
        using (new HeadlessRunner(other.Path))
        {
            Assert.NotEqual(first, DeviceInfo.UniqueIdentifier);
        }
    }

    [Fact]
    public void ADamagedIdentifierFileIsReplaced()
    {
        File.WriteAllText(_folder.Combine(DeviceIdentifier.FileName), "not-an-id");
        using var log = new LogCapture();
        using var run = new HeadlessRunner(_folder.Path);

        var id = DeviceInfo.UniqueIdentifier;

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Contains(log.Lines, m => m.Level == LogLevel.Warning && m.Text.Contains("damaged"));
        // The replacement is written back, so the next run finds a valid file.
        Assert.Equal(id, File.ReadAllText(_folder.Combine(DeviceIdentifier.FileName)));
    }
}

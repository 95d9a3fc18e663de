namespace Engine.Services;

/// <summary>What the game may know about the machine it runs on. Machine facts are read once per process.</summary>
public static class DeviceInfo
{
    private static readonly Lazy<int> Megahertz = new(MachineFacts.ReadProcessorMegahertz);
    private static readonly Lazy<int> Memory = new(MachineFacts.ReadMemoryMegabytes);
    private static readonly Lazy<string> Model = new(MachineFacts.ReadModel);
    private static readonly Lazy<string> System = new(MachineFacts.ReadOperatingSystem);

    public static int ProcessorCount => Environment.ProcessorCount;

    /// <summary>Processor frequency in megahertz; 0 when the machine does not say.</summary>
    public static int ProcessorFrequency => Megahertz.Value;

    /// <summary>Memory of the machine in megabytes.</summary>
    public static int SystemMemorySize => Memory.Value;

    /// <summary>The product name of the machine, or "Desktop" when it has none worth showing.</summary>
    public static string DeviceModel => Model.Value;

    public static string DeviceName => Environment.MachineName;

    public static string OperatingSystem => System.Value;

    /// <summary>Made on first use and kept under the application's persistent data path.</summary>
    public static string UniqueIdentifier => DeviceIdentifier.For(Runtime.Current.Application.PersistentDataPath);
}

using Engine.Json;

namespace Host.Shell;

/// <summary>One init-panel variant, shown while the server time lies strictly between its bounds.</summary>
public sealed class SubLoginPanleSuffix
{
    public long startTime;
    public long endTime;
    public string suffix = string.Empty;

    /// <summary>Reads a JSON array text of variants, the way the record reader reads a list: wrapped as a member.</summary>
    public static List<SubLoginPanleSuffix> ReadList(string arrayJson) =>
        JsonRecords.FromJson<Wrapper>("{\"array\":" + arrayJson + "}").array;

    private sealed class Wrapper
    {
        public List<SubLoginPanleSuffix> array = [];
    }
}

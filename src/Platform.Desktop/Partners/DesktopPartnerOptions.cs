namespace Platform.Desktop.Partners;

/// <summary>How the desktop partner SDKs record and deliver.</summary>
public sealed class DesktopPartnerOptions
{
    /// <summary>Where every record is also posted (the local services' analytics collector); null posts nothing.</summary>
    public string? EndpointUrl { get; init; }

    /// <summary>The wall clock of records and local notifications; the system clock when null.</summary>
    public Func<DateTimeOffset>? Clock { get; init; }
}

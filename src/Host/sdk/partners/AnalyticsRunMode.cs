namespace Host.Sdk.Partners;

/// <summary>How the analytics engine reports: normally in batches, or event by event for debugging.</summary>
public enum AnalyticsRunMode
{
    Normal,
    Debug,
}

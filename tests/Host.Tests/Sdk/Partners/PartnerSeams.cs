/*
 * Fills the static Current slot of each partner SDK with a fake from a single recorder, so calls
 * to different SDKs land in one list in the order they were made. The slots are shared by the
 * whole process, so a test has to dispose its instance before another one fills them.
 */
using Host.Sdk.Partners;
using Host.Shell;

namespace Host.Tests.Sdk.Partners;

/// <summary>Puts one recording fake behind every partner seam; empties them again when disposed.</summary>
internal sealed class PartnerSeams : IDisposable
{
    public PartnerSeams()
    {
        PushSdk.Current = Recorder.Create<IPushSdk>();
        AnalyticsEngineSdk.Current = Recorder.Create<IAnalyticsEngineSdk>();
        EventAnalyticsSdk.Current = Recorder.Create<IEventAnalyticsSdk>();
        AttributionSdk.Current = Recorder.Create<IAttributionSdk>();
        AppLogSdk.Current = Recorder.Create<IAppLogSdk>();
        ConversionSdk.Current = Recorder.Create<IConversionSdk>();
        CrashReportSdk.Current = Recorder.Create<ICrashReportSdk>();
        CustomerChatSdk.Current = Recorder.Create<ICustomerChatSdk>();
        ShareSdk.Current = Recorder.Create<IShareSdk>();
    }

    /// <summary>
    /// Initialised before the constructor body runs, which already needs it to create the fakes.
    /// </summary>
    public SeamRecorder Recorder { get; } = new();

    public List<string> Calls => Recorder.Calls;

    public void Dispose()
    {
        PushSdk.Current = null;
        AnalyticsEngineSdk.Current = null;
        EventAnalyticsSdk.Current = null;
        AttributionSdk.Current = null;
        AppLogSdk.Current = null;
        ConversionSdk.Current = null;
        CrashReportSdk.Current = null;
        CustomerChatSdk.Current = null;
        ShareSdk.Current = null;
        // Tests may switch this shared flag on, and leaving it set would let later tests deliver
        // messages to scripts.
        UserCenter.instance.luaInit = false;
    }
}

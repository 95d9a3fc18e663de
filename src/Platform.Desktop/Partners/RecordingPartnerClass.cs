namespace Platform.Desktop.Partners;

/// <summary>
/// An SDK class opened by name: static calls and its release are recorded; static fields read
/// from the values it was given (the desktop application stands in for the phone's).
/// </summary>
internal sealed class RecordingPartnerClass(PartnerRecorder recorder, string sdk, string className, IReadOnlyDictionary<string, object?> staticFields) : Host.Sdk.Partners.IPartnerClass
{
    public object? GetStaticField(string name)
    {
        recorder.Record(sdk, className + "." + nameof(GetStaticField), new { name });
        return staticFields.GetValueOrDefault(name);
    }

    public void CallStatic(string methodName, object?[] args) =>
        recorder.Record(sdk, className + "." + methodName, new { args = args.Select(a => a?.ToString()).ToArray() });

    public void Dispose() => recorder.Record(sdk, className + ".Release");
}

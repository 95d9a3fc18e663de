using System.Reflection;

namespace Host.Tests.Sdk.Partners;

/// <summary>The generated side of a <see cref="SeamRecorder"/> fake: every interface call goes to the recorder.</summary>
public class RecordingProxy : DispatchProxy
{
    internal SeamRecorder? Recorder { get; set; }

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) => Recorder!.Invoke(targetMethod!, args ?? []);
}

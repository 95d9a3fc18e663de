namespace Host.Net;

/// <summary>What one step of a <see cref="FrameReceiver"/> found.</summary>
public enum ReceiveResult
{
    /// <summary>Nothing has arrived.</summary>
    NoData,

    /// <summary>Fewer bytes than a length field have arrived; the step is retried later.</summary>
    TooFewBytes,

    /// <summary>The length is known and its body is not complete yet.</summary>
    AwaitingBody,

    /// <summary>A frame declared a zero length; there is no body.</summary>
    EmptyFrame,

    /// <summary>A body is in <see cref="FrameReceiver.Body"/>.</summary>
    Frame,
}

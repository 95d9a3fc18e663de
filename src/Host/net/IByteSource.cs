namespace Host.Net;

/// <summary>A non-blocking byte stream: what has already arrived can be counted and taken.</summary>
public interface IByteSource
{
    /// <summary>Bytes that can be received now without waiting.</summary>
    int Available { get; }

    /// <summary>Takes up to <c>destination.Length</c> bytes that have arrived and returns their count.</summary>
    int Receive(Span<byte> destination);
}

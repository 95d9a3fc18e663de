using System.Buffers.Binary;
using Host.Net;

namespace Host.Tests.Net;

/// <summary>
/// Drives the receiver one step at a time and checks how it rebuilds frames from a byte stream that
/// arrives in arbitrary pieces. A frame is a 4-byte big-endian length followed by a body with an
/// optional key index, module id, function id and payload. Some tests use a real socket pair to
/// control what has arrived, others an in-memory source. The Frame helper builds the input with
/// FrameCodec, whose exact layout has its own test.
/// </summary>
public sealed class FrameReceiverTests
{
    [Fact]
    public void BodyArrivingStepsAfterItsLengthIsDeliveredOnceWhenComplete()
    {
        using var pair = SocketPair.Open();
        var source = new SocketByteSource(pair.Local);
        var receiver = new FrameReceiver();
        // The body is 1 + 2 + 2 + 4 = 9 bytes, so the frame has 13 with its length field.
        var frame = Frame(withKeyIndex: true, 7, 8, [1, 2, 3, 4]);

        pair.Deliver(frame.AsSpan(0, 4));
        Assert.Equal(ReceiveResult.AwaitingBody, receiver.Step(source));
        Assert.Equal(9, receiver.CurrentPackageLength);
        // The length has already been taken from the socket, so nothing is left to read, yet the
        // receiver must remember the 9.
        Assert.Equal(ReceiveResult.NoData, receiver.Step(source));
        pair.Deliver(frame.AsSpan(4, 2));
        // Fewer than four bytes are reported as too few even while a body is awaited. With four
        // there the result is AwaitingBody again, and the length is not read a second time.
        Assert.Equal(ReceiveResult.TooFewBytes, receiver.Step(source));
        pair.Deliver(frame.AsSpan(6, 2));
        Assert.Equal(ReceiveResult.AwaitingBody, receiver.Step(source));
        Assert.Equal(9, receiver.CurrentPackageLength);
        pair.Deliver(frame.AsSpan(8));

        Assert.Equal(ReceiveResult.Frame, receiver.Step(source));
        Assert.Equal(frame[4..], receiver.Body.ToArray());
        // The pending length goes back to 0 with delivery, so that the next step looks for a new
        // length field.
        Assert.Equal(0, receiver.CurrentPackageLength);
        Assert.Equal(ReceiveResult.NoData, receiver.Step(source));
    }

    [Fact]
    public void TwoFramesArrivingTogetherAreDeliveredOnePerStep()
    {
        using var pair = SocketPair.Open();
        var source = new SocketByteSource(pair.Local);
        var receiver = new FrameReceiver();
        var first = Frame(withKeyIndex: false, 1, 2, [10, 11, 12]);
        var second = Frame(withKeyIndex: false, 3, 4, [20]);
        // Both frames, 11 and 9 bytes long, are waiting at once. The first step must stop at byte
        // 11, or the second frame would lose its start.
        pair.Deliver([.. first, .. second]);

        Assert.Equal(ReceiveResult.Frame, receiver.Step(source));
        Assert.Equal(first[4..], receiver.Body.ToArray());
        Assert.Equal(ReceiveResult.Frame, receiver.Step(source));
        Assert.Equal(second[4..], receiver.Body.ToArray());
        Assert.Equal(ReceiveResult.NoData, receiver.Step(source));
    }

    /// <summary>
    /// The cases lie below zero and above the largest body, both just past the limit and at the
    /// ends of int.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(FrameCodec.MaxBodyLength + 1)]
    [InlineData(int.MaxValue)]
    public void UnreceivableLengthsFailTheStep(int length)
    {
        var source = new BufferByteSource();
        var field = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(field, length);
        source.Append(field);
        // Bytes after the length field make sure that the step fails because of the length and not
        // for want of data.
        source.Append(new byte[16]);
        var error = Assert.Throws<FrameLengthException>(() => new FrameReceiver().Step(source));
        Assert.Equal(length, error.Length);
    }

    [Fact]
    public void ZeroLengthIsSkippedAndTheLargestBodyIsReceived()
    {
        var source = new BufferByteSource();
        source.Append([0, 0, 0, 0]);
        var largest = new byte[FrameCodec.MaxBodyLength];
        // A mark in the last byte shows that the body arrived to its very end.
        largest[^1] = 0x5A;
        var field = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(field, largest.Length);
        source.Append(field);
        source.Append(largest);
        var receiver = new FrameReceiver();

        // The empty frame uses up its four bytes and a step of its own, and the next length is
        // then read from the right place.
        Assert.Equal(ReceiveResult.EmptyFrame, receiver.Step(source));
        Assert.Equal(ReceiveResult.Frame, receiver.Step(source));
        Assert.Equal(largest.Length, receiver.BodyLength);
        Assert.Equal(0x5A, receiver.Body[^1]);
    }

    [Fact]
    public void WrittenFramesCarryTheKeyIndexOnlyWhenAsked()
    {
        var payload = new byte[10];
        var buffer = new byte[64];
        // The total is 4 + 1 + 2 + 2 + 10 = 19, and the length field holds 15 because it does not
        // count itself. Without the key index both are one less.
        Assert.Equal(19, FrameCodec.WriteFrame(buffer, withKeyIndex: true, 2, 0x0102, 0x0304, payload));
        Assert.Equal("0000000F0201020304", Convert.ToHexString(buffer, 0, 9));
        Assert.Equal(18, FrameCodec.WriteFrame(buffer, withKeyIndex: false, 2, 0x0102, 0x0304, payload));
        Assert.Equal("0000000E01020304", Convert.ToHexString(buffer, 0, 8));
        // The buffer is one byte short of the 19 needed.
        Assert.Throws<ArgumentException>(() => FrameCodec.WriteFrame(new byte[18], withKeyIndex: true, 0, 1, 1, payload));
    }

    /// <summary>
    /// Builds a whole frame, length field included, in an array of exactly the right size. The
    /// keyIndex argument matters only when withKeyIndex is true.
    /// </summary>
    internal static byte[] Frame(bool withKeyIndex, ushort moduleId, ushort functionId, byte[] payload, byte keyIndex = 0)
    {
        var frame = new byte[FrameCodec.FrameSize(withKeyIndex, payload.Length)];
        FrameCodec.WriteFrame(frame, withKeyIndex, keyIndex, moduleId, functionId, payload);
        return frame;
    }
}

/*
 * Writes a number into a caller's buffer, with the overload chosen by the value's compile-time
 * type, so a cast at the call decides how many bytes are written, from one to eight. Nothing is
 * returned: the caller advances the position itself.
 */
using System.Buffers.Binary;

namespace Host.Net;

/// <summary>Stores numbers little-endian into a byte array at a position; the caller guarantees the room.</summary>
public static class BytesHelper
{
    public static void MoveToBytes(byte[] bytes, int p, long v) => BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(p), v);

    /// <summary>
    /// Fills bytes p to p + 3: 258 at p = 2 stores 2, 1, 0, 0 from index 2; too little room throws
    /// before writing.
    /// </summary>
    public static void MoveToBytes(byte[] bytes, int p, int v) => BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(p), v);

    public static void MoveToBytes(byte[] bytes, int p, uint v) => BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(p), v);

    public static void MoveToBytes(byte[] bytes, int p, float v) => BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(p), v);

    public static void MoveToBytes(byte[] bytes, int p, double v) => BinaryPrimitives.WriteDoubleLittleEndian(bytes.AsSpan(p), v);

    public static void MoveToBytes(byte[] bytes, int p, short v) => BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(p), v);

    public static void MoveToBytes(byte[] bytes, int p, ushort v) => BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(p), v);

    public static void MoveToBytes(byte[] bytes, int p, sbyte v) => bytes[p] = (byte)v;
}

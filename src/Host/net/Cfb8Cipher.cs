using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Security.Cryptography;
using System.Text;

namespace Host.Net;

/// <summary>
/// AES in CFB mode with 8-bit feedback and no padding, through the platform's AES. Every call starts
/// from the same initialisation vector, so equal inputs give equal outputs and each message stands alone.
/// Not thread-safe: the transforms are reused across calls.
/// </summary>
public sealed class Cfb8Cipher : IDisposable
{
    public const int BlockSize = 16;

    // Plain bytes per ECB call of the fast decryption: 64 KB of windows, small enough to stay in cache.
    private const int ChunkBytes = 4096;

    // Smallest scratch a thread keeps: the windows of 256 plain bytes.
    private const int MinScratchBytes = 256 * BlockSize;

    // The fast decryption's scratch, shared by every cipher of a thread and grown to the largest
    // chunk that thread has decrypted: an idle connection holds none, and a thread that only sees
    // small messages keeps a few kilobytes.
    [ThreadStatic]
    private static byte[]? _threadWindows;

    [ThreadStatic]
    private static byte[]? _threadKeyBlocks;

    private readonly byte[] _key;
    private readonly byte[] _iv;
    private readonly NativeAes? _native;

    // The runtime's ECB transform for the key stream, where the system library is missing.
    private readonly Aes? _ecb;
    private readonly ICryptoTransform? _blockEncryptor;

    // The runtime's CFB-8 transforms, made on first use: where the system library serves
    // encryption they only back the serial forms.
    private Aes? _cfb;
    private ICryptoTransform? _encryptor;
    private ICryptoTransform? _decryptor;

    /// <summary>A cipher with a zero initialisation vector.</summary>
    public Cfb8Cipher(ReadOnlySpan<byte> key)
        : this(key, stackalloc byte[BlockSize])
    {
    }

    /// <exception cref="CryptographicException">The key is not 16, 24 or 32 bytes long.</exception>
    public Cfb8Cipher(ReadOnlySpan<byte> key, ReadOnlySpan<byte> iv)
        : this(key, iv, useSystemLibrary: true)
    {
    }

    /// <summary>Without the system library every transform is the runtime's, as on platforms that lack it.</summary>
    internal Cfb8Cipher(ReadOnlySpan<byte> key, ReadOnlySpan<byte> iv, bool useSystemLibrary)
    {
        if (iv.Length != BlockSize)
        {
            throw new ArgumentException($"The initialisation vector must be {BlockSize} bytes.", nameof(iv));
        }

        _iv = iv.ToArray();
        _key = key.ToArray();
        _native = useSystemLibrary ? NativeAes.TryCreate(_key, _iv) : null;
        if (_native is not null)
        {
            return;
        }

        _ecb = Aes.Create();
        try
        {
            _ecb.Key = _key;
            _ecb.Mode = CipherMode.ECB;
            _ecb.Padding = PaddingMode.None;
            _blockEncryptor = _ecb.CreateEncryptor();
        }
        catch
        {
            _ecb.Dispose();
            throw;
        }
    }

    /// <summary>A cipher keyed with the UTF-8 bytes of a key text and a zero initialisation vector.</summary>
    public static Cfb8Cipher FromKeyText(string keyText) => new(Encoding.UTF8.GetBytes(keyText));

    public byte[] Encrypt(byte[] plain) => _native?.Encrypt(plain) ?? EncryptThroughRuntime(plain);

    /// <summary>Encrypts into <paramref name="cipher"/>, for a payload written straight into its frame.</summary>
    public void Encrypt(ReadOnlySpan<byte> plain, Span<byte> cipher)
    {
        if (cipher.Length < plain.Length)
        {
            throw new ArgumentException("The destination is shorter than the plain text.", nameof(cipher));
        }

        if (_native is not null)
        {
            _native.Encrypt(plain, cipher);
        }
        else
        {
            EncryptThroughRuntime(plain.ToArray()).CopyTo(cipher);
        }
    }

    /// <summary>Encryption through the runtime's CFB-8 transform, the path where the system library is missing.</summary>
    public byte[] EncryptThroughRuntime(byte[] plain)
    {
        EnsureRuntimeTransforms();
        return _encryptor!.TransformFinalBlock(plain, 0, plain.Length);
    }

    /// <summary>Decryption one byte after the other through the platform's CFB-8 transform.</summary>
    public byte[] DecryptSerial(byte[] cipher)
    {
        EnsureRuntimeTransforms();
        return _decryptor!.TransformFinalBlock(cipher, 0, cipher.Length);
    }

    public byte[] Decrypt(ReadOnlySpan<byte> cipher)
    {
        var plain = new byte[cipher.Length];
        Decrypt(cipher, plain);
        return plain;
    }

    /// <summary>
    /// Decryption with the key stream computed in bulk. The key byte for position i is the first byte
    /// of AES(window i), where window i is bytes i..i+15 of IV || cipher text: all of it is known before
    /// decrypting, so the windows go through one ECB call per chunk instead of one AES call per byte.
    /// </summary>
    public void Decrypt(ReadOnlySpan<byte> cipher, Span<byte> plain)
    {
        if (plain.Length < cipher.Length)
        {
            throw new ArgumentException("The destination is shorter than the cipher text.", nameof(plain));
        }

        if (cipher.IsEmpty)
        {
            return;
        }

        var firstChunk = Math.Min(ChunkBytes, cipher.Length);
        var (windows, keyBlocks) = Scratch(firstChunk);
        Span<byte> stage = stackalloc byte[firstChunk + BlockSize];
        for (var start = 0; start < cipher.Length; start += ChunkBytes)
        {
            var count = Math.Min(ChunkBytes, cipher.Length - start);
            Stage(cipher, start, count, stage);
            ref var stageRef = ref stage[0];
            ref var windowRef = ref windows[0];
            for (var i = 0; i < count; i++)
            {
                var window = Unsafe.ReadUnaligned<Vector128<byte>>(ref Unsafe.Add(ref stageRef, i));
                Unsafe.WriteUnaligned(ref Unsafe.Add(ref windowRef, i * BlockSize), window);
            }

            var length = count * BlockSize;
            if (_native is not null)
            {
                _native.EncryptBlocks(windows.AsSpan(0, length), keyBlocks);
            }
            else
            {
                _blockEncryptor!.TransformBlock(windows, 0, length, keyBlocks, 0);
            }

            var source = cipher.Slice(start, count);
            var target = plain.Slice(start, count);
            for (var i = 0; i < count; i++)
            {
                target[i] = (byte)(source[i] ^ keyBlocks[i * BlockSize]);
            }
        }
    }

    public void Dispose()
    {
        _native?.Dispose();
        _encryptor?.Dispose();
        _decryptor?.Dispose();
        _blockEncryptor?.Dispose();
        _cfb?.Dispose();
        _ecb?.Dispose();
    }

    private static (byte[] Windows, byte[] KeyBlocks) Scratch(int count)
    {
        var size = count * BlockSize;
        var windows = _threadWindows;
        var keyBlocks = _threadKeyBlocks;
        if (windows is null || keyBlocks is null || windows.Length < size)
        {
            var grown = Math.Max(MinScratchBytes, (int)BitOperations.RoundUpToPowerOf2((uint)size));
            _threadWindows = windows = new byte[grown];
            _threadKeyBlocks = keyBlocks = new byte[grown];
        }

        return (windows, keyBlocks);
    }

    private void EnsureRuntimeTransforms()
    {
        if (_cfb is not null)
        {
            return;
        }

        var cfb = Aes.Create();
        try
        {
            cfb.Key = _key;
            cfb.Mode = CipherMode.CFB;
            cfb.FeedbackSize = 8;
            cfb.Padding = PaddingMode.None;
            cfb.IV = _iv;
            _encryptor = cfb.CreateEncryptor();
            _decryptor = cfb.CreateDecryptor();
        }
        catch
        {
            cfb.Dispose();
            throw;
        }

        _cfb = cfb;
    }

    // Copies bytes start..start+count+14 of IV || cipher into stage, so window i is stage[i..i+16).
    private void Stage(ReadOnlySpan<byte> cipher, int start, int count, Span<byte> stage)
    {
        var needed = count + BlockSize - 1;
        var from = start - BlockSize;
        var written = 0;
        if (from < 0)
        {
            var ivPart = Math.Min(-from, needed);
            _iv.AsSpan(BlockSize + from, ivPart).CopyTo(stage);
            written = ivPart;
            from = 0;
        }

        // The last window ends one byte before the last cipher byte, so the cipher text always suffices.
        cipher.Slice(from, needed - written).CopyTo(stage[written..]);
    }
}

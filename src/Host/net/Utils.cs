using System.Security.Cryptography;
using System.Text;

namespace Host.Net;

/// <summary>
/// The packet cipher of every game-server payload, plus the scripts' text codec, MD5 digest and
/// dictionary formatter. Main thread only: the transforms are shared by all connections.
/// </summary>
public partial class Utils
{
    /// <summary>The mask of the text codec.</summary>
    public const byte CodeKey = 0x6B;

    /// <summary>Index of the server key; 0 means none. A new main connection starts at 0; scripts may read and write it.</summary>
    public static byte codeIdx;

    // The default key's transforms, and the server key's once installed.
    private static Cfb8Cipher rm = Cfb8Cipher.FromKeyText(NetSettings.DefaultKey);
    private static Cfb8Cipher? serverCT;

    /// <summary>Installs the server key's index and, for a nonzero index, its transforms.</summary>
    /// <exception cref="CryptographicException">The key's UTF-8 form is not 16, 24 or 32 bytes; <see cref="codeIdx"/> is already set.</exception>
    public static void SetServerCode(byte idx, string key)
    {
        codeIdx = idx;
        if (idx == 0)
        {
            return;
        }

        var next = Cfb8Cipher.FromKeyText(key);
        serverCT?.Dispose();
        serverCT = next;
    }

    public static bool IsAvailable(byte idx) => idx == 0 || idx == codeIdx;

    /// <summary>Encrypts one payload: with the server key on the main connection once one is installed.</summary>
    public static byte[] EncryptBytes(byte[] bys, bool isMain) =>
        (isMain && codeIdx != 0 ? ServerCipher() : rm).Encrypt(bys);

    /// <summary>Decrypts one payload with the default key (index 0) or the server key (any other index).</summary>
    public static byte[] DecryptBytes(byte[] bys, byte idx) => DecryptPayload(bys, idx);

    public static string EncryptString(string Value)
    {
        var bytes = Encoding.UTF8.GetBytes(Value);
        Mask(bytes);
        return Convert.ToBase64String(bytes);
    }

    /// <exception cref="FormatException">The text is not base64.</exception>
    public static string DecryptString(string Value) => Encoding.UTF8.GetString(DecryptStringToBytes(Value));

    /// <exception cref="FormatException">The text is not base64.</exception>
    public static byte[] DecryptStringToBytes(string Value)
    {
        var bytes = Convert.FromBase64String(Value);
        Mask(bytes);
        return bytes;
    }

    /// <summary>MD5 of the text's UTF-8 bytes as 32 lower-case hexadecimal digits.</summary>
    public static string Md5Hash(string input) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(input)));

    /// <summary>One "key: value" line per entry, in the map's order, each ending in a line feed.</summary>
    public static string ConvertDictionaryToString(Dictionary<string, object?>? dictionary)
    {
        if (dictionary is null || dictionary.Count == 0)
        {
            return string.Empty;
        }

        var text = new StringBuilder();
        foreach (var (key, value) in dictionary)
        {
            text.Append(key).Append(": ").Append(value?.ToString()).Append('\n');
        }

        return text.ToString();
    }

    public List<string> GetStringList() => [];

    /// <summary>Decrypts a payload held in a larger buffer into a new array of its own.</summary>
    internal static byte[] DecryptPayload(ReadOnlySpan<byte> payload, byte idx) =>
        (idx != 0 ? ServerCipher() : rm).Decrypt(payload);

    internal static void InstallDefaultKey(string keyText)
    {
        var next = Cfb8Cipher.FromKeyText(keyText);
        rm.Dispose();
        rm = next;
    }

    private static Cfb8Cipher ServerCipher() =>
        serverCT ?? throw new InvalidOperationException($"No server key is installed for index {codeIdx}.");

    private static void Mask(byte[] bytes)
    {
        for (var i = 0; i < bytes.Length; i++)
        {
            bytes[i] ^= CodeKey;
        }
    }
}

/*
 * Turns one setting's text into a checked value, or throws a FormatException that says what was
 * expected. The parsers in SettingsTable call these methods with text SettingDefinition.Apply has
 * already trimmed, and Apply rethrows the failure as a SettingsException naming the source and the
 * setting. Several methods only check: they hand back the same text, and its consumer parses it
 * again later. Parsing of numbers is culture-invariant, so a settings file reads the same on each
 * machine.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Engine.Content.Catalogs;
using Host.Shell;

namespace App.Settings;

/// <summary>Reads the kinds of setting values; a bad value throws a <see cref="FormatException"/> saying what was expected.</summary>
internal static class SettingValues
{
    public static int Integer(string value, int min, int max) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
            ? n
            : throw new FormatException($"must be a whole number from {min} to {max}, not '{value}'");

    /// <summary>
    /// Accepts fractions and exponents, so "1.5" and "1e2" (100) both pass. NaN fails the n &gt;= 0
    /// comparison and infinity fails IsFinite.
    /// </summary>
    public static double Seconds(string value) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) && n >= 0 && double.IsFinite(n)
            ? n
            : throw new FormatException($"must be a number of seconds, 0 or more, not '{value}'");

    public static bool Boolean(string value) => value.ToLowerInvariant() switch
    {
        "true" or "yes" or "1" => true,
        "false" or "no" or "0" => false,
        _ => throw new FormatException($"must be true or false, not '{value}'"),
    };

    public static string Text(string value) =>
        value.Length > 0 ? value : throw new FormatException("must not be empty");

    /// <summary>An endpoint URL, or empty for none. Only loopback may be reached without TLS.</summary>
    public static string Endpoint(string value)
    {
        if (value.Length == 0)
        {
            return value;
        }

        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            throw new FormatException($"must be an absolute http or https URL, not '{value}'");
        }

        if (uri.Scheme == "http" && !uri.IsLoopback)
        {
            throw new FormatException($"names a remote endpoint without https: '{value}'");
        }

        return value;
    }

    /// <summary>"host:port", or empty for none.</summary>
    public static string HostAndPort(string value)
    {
        if (value.Length == 0)
        {
            return value;
        }

        // Endpoints.FromSettings splits at the last colon too, so both must keep the same rule.
        // For "localhost:9000" the colon is at 9; -1 means no colon and 0 an empty host.
        var colon = value.LastIndexOf(':');
        if (colon <= 0 || Uri.CheckHostName(value[..colon]) == UriHostNameType.Unknown)
        {
            throw new FormatException($"must be host:port, not '{value}'");
        }

        // Called for its check alone: a port outside 1 to 65535 throws here, which lets Endpoints
        // parse it later without a check.
        Integer(value[(colon + 1)..], IPEndPoint.MinPort + 1, IPEndPoint.MaxPort);
        return value;
    }

    /// <summary>A catalog verification key (ECDSA P-256, PEM or Base64 of its SubjectPublicKeyInfo), or empty for none.</summary>
    public static string CatalogPublicKey(string value)
    {
        if (value.Length == 0)
        {
            return value;
        }

        try
        {
            // The import is a trial: the key object is dropped at once and the setting stays text.
            CatalogSignature.ImportPublicKey(value).Dispose();
            return value;
        }
        catch (ArgumentException)
        {
            throw new FormatException("must be an ECDSA P-256 public key, as PEM or as Base64 of its SubjectPublicKeyInfo");
        }
    }

    /// <summary>An AES key text: its UTF-8 form is 16, 24 or 32 bytes.</summary>
    public static string CipherKey(string value) =>
        Encoding.UTF8.GetByteCount(value) is 16 or 24 or 32
            ? value
            : throw new FormatException($"must be 16, 24 or 32 bytes of UTF-8, not {Encoding.UTF8.GetByteCount(value)}");

    public static GameArea Area(string value)
    {
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) && Enum.IsDefined((GameArea)number))
        {
            return (GameArea)number;
        }

        // Enum.TryParse also accepts digits that match no defined area, so numeric text is ruled
        // out here and only names get through, in any letter case.
        return Enum.TryParse<GameArea>(value, ignoreCase: true, out var area) && !int.TryParse(value, out _)
            ? area
            : throw new FormatException($"must be one of {string.Join(", ", Enum.GetValues<GameArea>().Select(a => $"{a} ({(int)a})"))}, not '{value}'");
    }
}

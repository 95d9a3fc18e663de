/*
 * Serialises a value by walking it recursively and appending to one StringBuilder. WriteValue
 * chooses the form by runtime type, and WriteObject and WriteArray call it back for what they
 * contain. The depth grows by one per container and is checked on entry, so a value that contains
 * itself ends in an InvalidOperationException instead of endless recursion.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Host.Sdk;

/// <summary>Writes plain values as compact JSON with every character outside printable ASCII escaped.</summary>
internal static class MiniJsonWriter
{
    public static string Write(object? value)
    {
        var text = new StringBuilder();
        WriteValue(text, value, 0);
        return text.ToString();
    }

    private static void WriteValue(StringBuilder text, object? value, int depth)
    {
        // The order of the cases matters. NBSDKJsonData is itself both an IDictionary and an
        // IList, so it must be caught before either. Maps come before lists because
        // OrderedDictionary, which the reader and ToPlainValue produce, implements both interfaces
        // and would otherwise be written as an array.
        switch (value)
        {
            case null:
                text.Append("null");
                break;
            case string s:
                WriteString(text, s);
                break;
            case bool boolean:
                text.Append(boolean ? "true" : "false");
                break;
            case NBSDKJsonData data:
                // The current depth is passed on, so levels inside the wrapped value count
                // together with those already open around it.
                WriteValue(text, data.ToPlainValue(depth), depth);
                break;
            case IDictionary map:
                WriteObject(text, map, depth + 1);
                break;
            case IList list:
                WriteArray(text, list, depth + 1);
                break;
            case char c:
                WriteString(text, c.ToString());
                break;
            case double number:
                WriteFloatingPoint(text, number, double.IsFinite(number));
                break;
            // Kept apart from double so that the number is formatted at its own precision: 0.1f
            // gives 0.1, where widening it first would give 0.10000000149011612.
            case float number:
                WriteFloatingPoint(text, number, float.IsFinite(number));
                break;
            case decimal number:
                // G29 drops trailing zeros of the scale: 1.50m is written as 1.5.
                text.Append(number.ToString("G29", CultureInfo.InvariantCulture));
                break;
            case sbyte or byte or short or ushort or int or uint or long or ulong or nint or nuint or Int128 or UInt128 or BigInteger:
                text.Append(((IFormattable)value).ToString(null, CultureInfo.InvariantCulture));
                break;
            // Other types become quoted text; an enum value, for instance, is written as its name.
            default:
                WriteString(text, value.ToString() ?? "");
                break;
        }
    }

    // Infinity and NaN have no JSON form; null is the one value every reader accepts in their place.
    private static void WriteFloatingPoint(StringBuilder text, IFormattable number, bool isFinite) =>
        text.Append(isFinite ? number.ToString("R", CultureInfo.InvariantCulture) : "null");

    private static void WriteObject(StringBuilder text, IDictionary map, int depth)
    {
        NBSDKMiniJSON.CheckDepth(depth);
        text.Append('{');
        var first = true;
        // Enumerating through the non-generic IDictionary is what yields DictionaryEntry items.
        // Keys are turned into text, so an integer key 1 becomes "1".
        foreach (DictionaryEntry entry in map)
        {
            if (!first)
            {
                text.Append(',');
            }
            first = false;
            WriteString(text, entry.Key.ToString() ?? "");
            text.Append(':');
            WriteValue(text, entry.Value, depth);
        }
        text.Append('}');
    }

    private static void WriteArray(StringBuilder text, IList list, int depth)
    {
        NBSDKMiniJSON.CheckDepth(depth);
        text.Append('[');
        for (var i = 0; i < list.Count; i++)
        {
            if (i > 0)
            {
                text.Append(',');
            }
            WriteValue(text, list[i], depth);
        }
        text.Append(']');
    }

    private static void WriteString(StringBuilder text, string value)
    {
        text.Append('"');
        foreach (var c in value)
        {
            switch (c)
            {
                case '"':
                    text.Append("\\\"");
                    break;
                case '\\':
                    text.Append("\\\\");
                    break;
                case '\b':
                    text.Append("\\b");
                    break;
                case '\f':
                    text.Append("\\f");
                    break;
                case '\n':
                    text.Append("\\n");
                    break;
                case '\r':
                    text.Append("\\r");
                    break;
                case '\t':
                    text.Append("\\t");
                    break;
                case >= ' ' and <= '~':
                    text.Append(c);
                    break;
                default:
                    text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
            }
        }
        text.Append('"');
    }
}

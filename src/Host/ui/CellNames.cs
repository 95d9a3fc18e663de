using System.Globalization;

namespace Host.UI;

/// <summary>
/// The decimal names recycled cells take, made once per index and shared by every list, so
/// binding a row while scrolling allocates no text.
/// </summary>
internal static class CellNames
{
    private static string[] _names = [];

    /// <summary>Makes the names of 0 … count − 1 ahead of use.</summary>
    public static void Prepare(int count)
    {
        if (count <= _names.Length)
        {
            return;
        }

        var names = new string[Math.Max(count, _names.Length * 2)];
        Array.Copy(_names, names, _names.Length);
        for (var i = _names.Length; i < names.Length; i++)
        {
            names[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        _names = names;
    }

    public static string Of(int index)
    {
        if (index >= _names.Length)
        {
            Prepare(index + 1);
        }

        return _names[index];
    }
}

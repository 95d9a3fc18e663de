using System.Globalization;

namespace TestSupport;

/// <summary>Identity numbers for a birthday, with the check character from the published weight table.</summary>
public static class TestIdentity
{
    private static readonly int[] Weights = [7, 9, 10, 5, 8, 4, 2, 1, 6, 3, 7, 9, 10, 5, 8, 4, 2];
    private const string CheckCharacters = "10X98765432";

    public static string For(DateOnly birthday, string sequence = "123") =>
        WithCheck("110105" + birthday.ToString("yyyyMMdd", CultureInfo.InvariantCulture) + sequence);

    public static string WithCheck(string seventeenDigits)
    {
        var sum = seventeenDigits.Select((c, i) => (c - '0') * Weights[i]).Sum();
        return seventeenDigits + CheckCharacters[sum % 11];
    }
}

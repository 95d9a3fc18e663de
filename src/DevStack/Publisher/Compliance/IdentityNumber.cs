using System.Globalization;

namespace DevStack.Publisher.Compliance;

/// <summary>
/// An 18-character resident identity number: 17 digits and a check character computed with
/// ISO 7064 MOD 11-2 ("X" stands for 10); characters 7 to 14 are the birthday as yyyyMMdd.
/// </summary>
internal static class IdentityNumber
{
    public const int Length = 18;

    /// <summary>The birthday of a well-formed number with a correct check character, else null.</summary>
    public static DateOnly? Birthday(string number)
    {
        if (number.Length != Length || CheckCharacter(number.AsSpan(0, Length - 1)) is not { } check
            || char.ToUpperInvariant(number[Length - 1]) != check)
        {
            return null;
        }

        return DateOnly.TryParseExact(number.AsSpan(6, 8), "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var birthday)
            ? birthday
            : null;
    }

    /// <summary>The check character of 17 digits, or null when they are not all digits.</summary>
    public static char? CheckCharacter(ReadOnlySpan<char> digits)
    {
        // Weight of position i is 2^(17 - i) mod 11; the check value makes the weighted sum of all 18 equal 1 mod 11.
        var sum = 0;
        var weight = 1;
        for (var i = digits.Length - 1; i >= 0; i--)
        {
            weight = weight * 2 % 11;
            if (!char.IsAsciiDigit(digits[i]))
            {
                return null;
            }

            sum += (digits[i] - '0') * weight;
        }

        var value = (12 - (sum % 11)) % 11;
        return value == 10 ? 'X' : (char)('0' + value);
    }

    /// <summary>Whole years completed on the given day.</summary>
    public static int AgeOn(DateOnly birthday, DateOnly today)
    {
        var age = today.Year - birthday.Year;
        return today < birthday.AddYears(age) ? age - 1 : age;
    }
}

using System.Globalization;

namespace DevStack.Publisher;

/// <summary>Amounts travel as decimal currency units and are kept as whole cents.</summary>
internal static class Money
{
    /// <summary>The ceiling of <see cref="PublisherOptions.MaxAmount"/>, so that no sum of amounts nears the range of a long.</summary>
    public const decimal HighestMaxAmount = 1_000_000_000m;

    /// <summary>
    /// The amount in cents when it is positive, whole in cents and at most <paramref name="maxCents"/>; else null.
    /// Nothing is rounded: 0.001 is refused rather than read as 0.
    /// </summary>
    public static long? ToCents(decimal amount, long maxCents)
    {
        if (amount <= 0 || amount > maxCents / 100m)
        {
            return null;
        }

        var cents = amount * 100;
        return cents == decimal.Truncate(cents) ? (long)cents : null;
    }

    public static decimal FromCents(long cents) => cents / 100m;

    public static string Format(long cents, string currency)
    {
        var amount = FromCents(cents).ToString("0.00", CultureInfo.InvariantCulture);
        return currency switch
        {
            "CNY" => "¥" + amount,
            "USD" => "$" + amount,
            _ => currency + " " + amount,
        };
    }
}

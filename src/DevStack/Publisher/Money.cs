using System.Globalization;

namespace DevStack.Publisher;

/// <summary>Amounts travel as decimal currency units and are kept as whole cents.</summary>
internal static class Money
{
    public static long ToCents(decimal amount) => (long)decimal.Round(amount * 100, MidpointRounding.AwayFromZero);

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

namespace DevStack.Publisher.Compliance;

/// <summary>The payment limits of an age band, in cents; null means unlimited, zero means no payment at all.</summary>
internal sealed record AgeBand(string Name, long? PerPaymentCents, long? PerMonthCents)
{
    public static readonly AgeBand UnderEight = new("under_8", 0, 0);
    public static readonly AgeBand EightToFifteen = new("8_to_15", 50_00, 200_00);
    public static readonly AgeBand SixteenToSeventeen = new("16_to_17", 100_00, 400_00);
    public static readonly AgeBand Adult = new("adult", null, null);

    public bool IsMinor => this != Adult;

    public static AgeBand ForAge(int age) => age switch
    {
        < 8 => UnderEight,
        < 16 => EightToFifteen,
        < 18 => SixteenToSeventeen,
        _ => Adult,
    };
}

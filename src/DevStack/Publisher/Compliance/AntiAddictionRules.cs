namespace DevStack.Publisher.Compliance;

/// <summary>
/// The limits for minors: play only from 20:00 to 21:00 on Fridays, weekends and holidays, and payments
/// capped per payment and per month by age band. Days and hours are those of the rules' time zone.
/// </summary>
internal sealed class AntiAddictionRules(TimeProvider clock, TimeZoneInfo zone, IReadOnlySet<DateOnly> holidays)
{
    private static readonly TimeOnly PlayStarts = new(20, 0);
    private static readonly TimeOnly PlayEnds = new(21, 0);

    public DateTimeOffset LocalNow => TimeZoneInfo.ConvertTime(clock.GetUtcNow(), zone);

    public DateOnly Today => DateOnly.FromDateTime(LocalNow.DateTime);

    public int AgeOf(DateOnly birthday) => IdentityNumber.AgeOn(birthday, Today);

    public PlayTimeDecision PlayTime(int age)
    {
        if (!AgeBand.ForAge(age).IsMinor)
        {
            return new PlayTimeDecision(true, null, null);
        }

        var total = (long)(PlayEnds - PlayStarts).TotalSeconds;
        var now = LocalNow;
        var time = TimeOnly.FromDateTime(now.DateTime);
        if (!IsPlayDay(DateOnly.FromDateTime(now.DateTime)) || time < PlayStarts || time >= PlayEnds)
        {
            return new PlayTimeDecision(false, total, 0);
        }

        return new PlayTimeDecision(true, total, (long)Math.Ceiling((PlayEnds - time).TotalSeconds));
    }

    public PaymentDecision Payment(int age, long amountCents, long spentThisMonthCents)
    {
        var band = AgeBand.ForAge(age);
        var verdict = band switch
        {
            { PerPaymentCents: 0 } => PaymentVerdict.NotAllowedForAge,
            { PerPaymentCents: { } single } when amountCents > single => PaymentVerdict.OverPaymentLimit,
            { PerMonthCents: { } month } when spentThisMonthCents + amountCents > month => PaymentVerdict.OverMonthlyLimit,
            _ => PaymentVerdict.Allowed,
        };
        return new PaymentDecision(verdict, band, spentThisMonthCents);
    }

    /// <summary>The start of the current calendar month, as the UTC instant the monthly limit counts from.</summary>
    public DateTimeOffset MonthStart()
    {
        var now = LocalNow;
        var start = new DateTime(now.Year, now.Month, 1, 0, 0, 0, DateTimeKind.Unspecified);
        return new DateTimeOffset(start, zone.GetUtcOffset(start));
    }

    private bool IsPlayDay(DateOnly day) =>
        day.DayOfWeek is DayOfWeek.Friday or DayOfWeek.Saturday or DayOfWeek.Sunday || holidays.Contains(day);
}

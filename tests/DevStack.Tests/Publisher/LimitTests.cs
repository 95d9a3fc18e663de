/*
 * Checks the spending and play-time rules that depend on a player's verified age. Each test
 * obtains accounts from the fixture, asks the service through Client, and compares the status and
 * the figures returned. Orders name products whose ids PricedAt derives from the price, so the
 * catalogue below and the amounts in the tests have to agree. Time comes from the fixture's clock,
 * which tests set to reach another month or hour.
 */
using DevStack.Publisher.Products;
using Platform.Desktop.Publisher;

namespace DevStack.Tests.Publisher;

public sealed class LimitTests : PublisherFixture
{
    /// <summary>
    /// Keeps the base products, since "gems_60" is ordered below, and adds one product per price
    /// charged here. A new amount ordered through PricedAt needs its price in this list, or its id
    /// names no product.
    /// </summary>
    protected override IReadOnlyList<ProductDefinition> Products =>
        [.. base.Products, .. new[] { 0.01m, 1m, 50m, 50.01m, 100m, 100.01m, 5000m }.Select(price => new ProductDefinition(PricedAt(price), "test product", price))];

    /// <summary>
    /// The rows sit on the edges of the bands, and the limits are inclusive: at 8, 50 passes and
    /// 50.01 does not; at 16 and 17 the limit is 100. Amounts are double because attributes cannot
    /// hold decimal; the cast turns 50.01 into exactly 50.01.
    /// </summary>
    [Theory]
    [InlineData(7, 1, PublisherStatusCodes.PaymentNotAllowedForAge, "under_8")]
    [InlineData(8, 50, PublisherStatusCodes.Ok, "8_to_15")]
    [InlineData(8, 50.01, PublisherStatusCodes.OverPaymentLimit, "8_to_15")]
    [InlineData(15, 50.01, PublisherStatusCodes.OverPaymentLimit, "8_to_15")]
    [InlineData(16, 100, PublisherStatusCodes.Ok, "16_to_17")]
    [InlineData(17, 100.01, PublisherStatusCodes.OverPaymentLimit, "16_to_17")]
    [InlineData(18, 5000, PublisherStatusCodes.Ok, "adult")]
    public async Task SinglePaymentsAreHeldToTheAgeBand(int age, double amount, string expected, string band)
    {
        var session = await PlayerAgedAsync(age);

        var check = await Client.CheckPaymentAsync(session.Token, (decimal)amount);
        var order = await Client.CreateOrderAsync(session.Token, "game-1", PricedAt((decimal)amount), (decimal)amount);

        // The age band is reported with refusals too.
        Assert.Equal((expected, band), (check.Status, check.Data!.AgeBand));
        Assert.Equal(expected, order.Status);
        Assert.Equal(expected == PublisherStatusCodes.Ok, order.Data is OrderInfo);
    }

    [Theory]
    [InlineData(10, 50, 200)]
    [InlineData(16, 100, 400)]
    public async Task MonthlySpendingIsCappedAndCancelledOrdersDoNotCount(int age, int single, int month)
    {
        var session = await PlayerAgedAsync(age);
        var orders = new List<OrderInfo>();
        // Fills the month exactly with the largest single payments: 200 / 50 and 400 / 100 both
        // give 4 orders.
        for (var i = 0; i < month / single; i++)
        {
            var order = await Client.CreateOrderAsync(session.Token, $"game-{i}", PricedAt(single), single);
            Assert.Equal(PublisherStatusCodes.Ok, order.Status);
            orders.Add(order.Data!);
        }

        // Leaves one order confirmed, one undetermined and two untouched. All four still count, so
        // even 0.01 more is refused.
        await Client.ConfirmOrderAsync(session.Token, orders[0].OrderId);
        await Client.MarkOrderUndeterminedAsync(session.Token, orders[1].OrderId);
        Assert.Equal(PublisherStatusCodes.OverMonthlyLimit, (await Client.CreateOrderAsync(session.Token, "game-over", PricedAt(0.01m), 0.01m)).Status);
        var over = await Client.CheckPaymentAsync(session.Token, 0.01m);
        Assert.Equal(PublisherStatusCodes.OverMonthlyLimit, over.Status);
        Assert.Equal(((decimal)month, (decimal?)month), (over.Data!.MonthSpent, over.Data.MonthlyLimit));

        // The last order is one of the untouched ones. At age 10, cancelling it lowers the sum
        // from 200 to 150, so one more 50 fits and the month is full again. The check before that
        // order uses up nothing, or the order would fail.
        await Client.CancelOrderAsync(session.Token, orders[^1].OrderId);
        Assert.Equal(PublisherStatusCodes.Ok, (await Client.CheckPaymentAsync(session.Token, single)).Status);
        Assert.True((await Client.CreateOrderAsync(session.Token, "game-again", PricedAt(single), single)).IsOk);
        Assert.Equal(PublisherStatusCodes.OverMonthlyLimit, (await Client.CheckPaymentAsync(session.Token, 0.01m)).Status);

        Clock.Now = new DateTimeOffset(2026, 4, 1, 0, 0, 0, TimeSpan.Zero);
        // Signs in anew so that the check does not depend on the old token outliving a jump of
        // more than three weeks.
        var nextMonth = (await Client.SignInAsync("player", "secret-pass")).Data!;
        var check = await Client.CheckPaymentAsync(nextMonth.Token, single);
        Assert.Equal((PublisherStatusCodes.Ok, 0m), (check.Status, check.Data!.MonthSpent));
    }

    [Fact]
    public async Task ConcurrentOrdersCannotSlipPastTheMonthlyLimit()
    {
        var session = await PlayerAgedAsync(10);

        // Asks for 600 in total against a limit of 200, so exactly 4 of 12 may pass. Summing the
        // month and storing the order must act as one step in the service; otherwise two calls
        // could see the same sum and both succeed. Distinct game order ids keep the calls from
        // being repeats of one order.
        var answers = await Task.WhenAll(Enumerable.Range(0, 12).Select(i =>
            Task.Run(() => Client.CreateOrderAsync(session.Token, $"game-{i}", PricedAt(50), 50))));

        Assert.Equal(4, answers.Count(a => a.IsOk));
        Assert.All(answers.Where(a => !a.IsOk), a => Assert.Equal(PublisherStatusCodes.OverMonthlyLimit, a.Status));
    }

    [Fact]
    public async Task AccountsOfOnePersonShareTheMonthlyLimit()
    {
        var identity = IdentityAged(10);
        var first = await PlayerWithIdentityAsync("first", identity);
        var second = await PlayerWithIdentityAsync("second", identity);
        var stranger = await PlayerAgedAsync(10, "stranger");
        for (var i = 0; i < 4; i++)
        {
            Assert.True((await Client.CreateOrderAsync(first.Token, $"game-{i}", PricedAt(50), 50)).IsOk);
        }

        // The second account has ordered nothing; the 4 x 50 spent by the first fills the limit
        // for both.
        Assert.Equal(PublisherStatusCodes.OverMonthlyLimit, (await Client.CheckPaymentAsync(second.Token, 1)).Status);
        Assert.Equal(PublisherStatusCodes.Ok, (await Client.CheckPaymentAsync(stranger.Token, 50)).Status);
    }

    [Fact]
    public async Task UnverifiedAccountsNeitherPayNorPlay()
    {
        // A guest who never verified an identity, so age rules cannot be applied and all three
        // calls ask for the real name first.
        var guest = (await Client.GuestAsync("device-1")).Data!;

        Assert.Equal(PublisherStatusCodes.RealNameRequired, (await Client.CheckPaymentAsync(guest.Token, 1)).Status);
        Assert.Equal(PublisherStatusCodes.RealNameRequired, (await Client.CreateOrderAsync(guest.Token, "g", "gems_60", 6)).Status);
        Assert.Equal(PublisherStatusCodes.RealNameRequired, (await Client.GetPlayTimeAsync(guest.Token)).Status);
    }

    // Start is Friday 2026-03-06; the fixture's holiday is Thursday 2026-03-12.
    [Theory]
    [InlineData("2026-03-06T20:00:00", true, 3600)]
    [InlineData("2026-03-06T20:59:30", true, 30)]
    [InlineData("2026-03-06T21:00:00", false, 0)]
    [InlineData("2026-03-06T19:59:59", false, 0)]
    [InlineData("2026-03-07T20:30:00", true, 1800)]
    [InlineData("2026-03-08T20:15:00", true, 2700)]
    [InlineData("2026-03-09T20:30:00", false, 0)]
    [InlineData("2026-03-11T20:30:00", false, 0)]
    [InlineData("2026-03-12T20:30:00", true, 1800)]
    public async Task MinorsPlayOnlyFromEightToNineOnFridaysWeekendsAndHolidays(string localTime, bool allowed, long remaining)
    {
        var session = await PlayerAgedAsync(12);
        var adult = await PlayerAgedAsync(30, "adult");
        // Moved only after both sign-ins, by up to six days, so the tokens must last that long.
        // The zero offset takes the text as UTC.
        Clock.Now = new DateTimeOffset(DateTime.Parse(localTime, System.Globalization.CultureInfo.InvariantCulture), TimeSpan.Zero);

        var minor = await Client.GetPlayTimeAsync(session.Token);
        var grownUp = await Client.GetPlayTimeAsync(adult.Token);

        Assert.Equal(allowed ? PublisherStatusCodes.Ok : PublisherStatusCodes.PlayNotAllowed, minor.Status);
        // The total stays 3600 even when play is refused; the remainder counts down to 21:00, so
        // 20:15 leaves 2700 seconds. The window includes 20:00:00 and excludes 21:00:00.
        Assert.Equal((3600, remaining), (minor.Data!.TotalTime, minor.Data.RemainTime));
        Assert.Equal(PublisherStatusCodes.Ok, grownUp.Status);
        // For adults -1 stands in both fields in place of a limit.
        Assert.Equal((-1, -1), (grownUp.Data!.TotalTime, grownUp.Data.RemainTime));
    }

    /// <summary>
    /// Counts in hundredths: 50.01 gives "price_5001" and 0.01 gives "price_1". The "0" format
    /// drops trailing decimals, so 50 and 50.00 yield the same id.
    /// </summary>
    private static string PricedAt(decimal price) => "price_" + (price * 100).ToString("0", System.Globalization.CultureInfo.InvariantCulture);
}

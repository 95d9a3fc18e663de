/*
 * Tests identity verification through the client: which numbers are accepted, the birthday and age
 * derived from them, and what an account keeps afterwards. Ages follow the fixture's clock, so the
 * expected values hold on any real date. TestIdentity supplies check characters independently of
 * the service.
 */
using Platform.Desktop.Publisher;

namespace DevStack.Tests.Publisher;

public sealed class RealNameTests : PublisherFixture
{
    // The clock stands at 2026-03-06.
    [Theory]
    [InlineData("11010519491231002X", "1949-12-31", "76")]
    [InlineData("11010519491231002x", "1949-12-31", "76")]
    [InlineData("440524188001010014", "1880-01-01", "146")]
    [InlineData("110105200803060015", "2008-03-06", "18")]
    [InlineData("110105200803070010", "2008-03-07", "17")]
    [InlineData("110105202002290012", "2020-02-29", "6")]
    public async Task ValidNumbersGiveTheBirthdayAndTodaysAge(string number, string birthday, string age)
    {
        // Guards the test data itself: the last character must be the one computed from the first
        // 17. Upper-casing lets the row with a small "x" pass this comparison.
        Assert.Equal(number.ToUpperInvariant(), TestIdentity.WithCheck(number[..17]));
        var session = await RegisterAsync("Alice");

        var answer = await Client.VerifyRealNameAsync(session.Token, "李四", number);

        Assert.Equal(PublisherStatusCodes.Ok, answer.Status);
        // The age changes on the birthday itself: 2008-03-06 gives 18 on the clock's date,
        // 2008-03-07 still gives 17.
        Assert.Equal((birthday, age), (answer.Data!.IdentityBirthday, answer.Data.IdentityAge));
        var account = (await Client.GetAccountAsync(session.Token)).Data!;
        Assert.Equal((birthday, age), (account.IdentityBirthday, account.IdentityAge));
        var signedIn = (await Client.SignInAsync("Alice", "secret-pass")).Data!;
        Assert.Equal((birthday, age), (signedIn.IdentityBirthday, signedIn.IdentityAge));
    }

    [Theory]
    [InlineData("110105194912310021", "李四")] // check character should be X
    [InlineData("110105194912310020", "李四")]
    [InlineData("11010519491231002", "李四")] // 17 characters
    [InlineData("11010519491231002X1", "李四")]
    [InlineData("1101051949123100AX", "李四")]
    [InlineData("110105202702280018", "李四")] // right check character, birthday after today
    [InlineData("11010519490230002X", "李四")] // February 30th, check character recomputed below
    [InlineData("11010519491231002X", "")]
    [InlineData("11010519491231002X", "   ")]
    [InlineData("11010519491231002X", "李\u202E四")]
    [InlineData("11010519491231002X", "李\u0000四")]
    public async Task InvalidIdentitiesAreRefused(string number, string name)
    {
        // The prefix matches only the February 30th row. With a correct check character, the
        // impossible date is the only reason left to refuse it.
        if (number.StartsWith("1101051949023", StringComparison.Ordinal))
        {
            number = TestIdentity.WithCheck(number[..17]);
        }

        var session = await RegisterAsync("Alice");

        var answer = await Client.VerifyRealNameAsync(session.Token, name, number);

        Assert.Equal(PublisherStatusCodes.InvalidIdentity, answer.Status);
        // A refused attempt leaves the account unverified, without an age.
        Assert.Equal("", (await Client.GetAccountAsync(session.Token)).Data!.IdentityAge);
    }

    [Fact]
    public async Task AVerifiedAccountKeepsItsIdentity()
    {
        var session = await RegisterAsync("Alice");
        Assert.True((await Client.VerifyRealNameAsync(session.Token, "李四", "11010519491231002X")).IsOk);

        // The same identity may be sent again, and the case of the final X does not matter. A
        // different one gets IdentityMismatch and leaves the stored age at 76.
        Assert.True((await Client.VerifyRealNameAsync(session.Token, "李四", "11010519491231002x")).IsOk);
        var other = await Client.VerifyRealNameAsync(session.Token, "王五", TestIdentity.For(new DateOnly(2015, 1, 1)));
        Assert.Equal(PublisherStatusCodes.IdentityMismatch, other.Status);
        Assert.Equal("76", (await Client.GetAccountAsync(session.Token)).Data!.IdentityAge);
        Assert.Equal(PublisherStatusCodes.InvalidToken, (await Client.VerifyRealNameAsync("nope", "李四", "11010519491231002X")).Status);
    }

    [Fact]
    public async Task AgeGrowsWithTheClock()
    {
        await PlayerAgedAsync(17, "Alice");
        // The birthday is 2009-03-06, so 364 days lead to 2027-03-05, the last day at 17, and one
        // more makes 18. Signing in anew avoids the first token, whose 30 days are long over.
        Clock.Advance(TimeSpan.FromDays(364));
        Assert.Equal("17", (await Client.SignInAsync("Alice", "secret-pass")).Data!.IdentityAge);
        Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal("18", (await Client.SignInAsync("Alice", "secret-pass")).Data!.IdentityAge);
    }
}

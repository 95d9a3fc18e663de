/*
 * Exercises the publisher's account calls through its client: registration, sign-in, guests, token
 * checks, logout and switching, and finally what reaches the disk and the log. The tests start
 * from the service, client and clock that PublisherFixture supplies, and read refusals from status
 * codes, not from exceptions. Sessions are the common thread: signing in again gives a new token
 * for the same OpenId, and a token ends by expiry, by logout or by a successful switch.
 */
using System.Text;
using Platform.Desktop.Publisher;

namespace DevStack.Tests.Publisher;

public sealed class AccountTests : PublisherFixture
{
    [Fact]
    public async Task RegisteredAccountSignsInAndWrongCredentialsAreRefused()
    {
        var registered = await RegisterAsync("Alice", "correct-horse");
        Assert.False(registered.Guest);
        Assert.Equal("Alice", registered.Name);
        Assert.Equal("", registered.IdentityAge);

        // The lower-case name finds "Alice", so names ignore case; the password below differs only
        // in the case of its last letter and is refused.
        var signedIn = await Client.SignInAsync("alice", "correct-horse");
        Assert.Equal(PublisherStatusCodes.Ok, signedIn.Status);
        Assert.Equal(registered.OpenId, signedIn.Data!.OpenId);
        Assert.NotEqual(registered.Token, signedIn.Data.Token);
        // An exact match is possible because time moves only when a test moves the clock.
        Assert.Equal((Start + TokenLifetime).ToUnixTimeMilliseconds(), signedIn.Data.ExpiresAt);

        var wrongPassword = await Client.SignInAsync("Alice", "correct-horsE");
        var unknownName = await Client.SignInAsync("Bob", "correct-horse");
        Assert.Equal(PublisherStatusCodes.WrongCredentials, wrongPassword.Status);
        Assert.Null(wrongPassword.Data);
        // Both refusals carry the same status and text, so an answer does not tell whether the
        // name exists.
        Assert.Equal(wrongPassword.Message, unknownName.Message);
        Assert.Equal(PublisherStatusCodes.WrongCredentials, unknownName.Status);
    }

    /// <summary>
    /// "ALICE" collides with the "Alice" registered first. The escapes are NUL, tab and two Unicode
    /// direction controls, which can make a name display differently from what is stored. The last
    /// row shows that an inner space and non-Latin letters are accepted, while a leading space is
    /// not.
    /// </summary>
    [Theory]
    [InlineData("ALICE", "another-pass", PublisherStatusCodes.NameTaken)]
    [InlineData("carol", "short", PublisherStatusCodes.InvalidInput)]
    [InlineData(" carol", "long-enough", PublisherStatusCodes.InvalidInput)]
    [InlineData("", "long-enough", PublisherStatusCodes.InvalidInput)]
    [InlineData("car\u0000ol", "long-enough", PublisherStatusCodes.InvalidInput)]
    [InlineData("car\tol", "long-enough", PublisherStatusCodes.InvalidInput)]
    [InlineData("admin\u202Enimda", "long-enough", PublisherStatusCodes.InvalidInput)]
    [InlineData("\u2067carol", "long-enough", PublisherStatusCodes.InvalidInput)]
    [InlineData("卡罗尔 Carol", "long-enough", PublisherStatusCodes.Ok)]
    public async Task RegistrationRefusesTakenNamesAndBadInput(string name, string password, string expected)
    {
        await RegisterAsync("Alice");

        var answer = await Client.RegisterAsync(name, password);

        Assert.Equal(expected, answer.Status);
        // Holds for the accepted row too: a message comes with success as well as refusal.
        Assert.False(string.IsNullOrEmpty(answer.Message));
    }

    [Fact]
    public async Task GuestAccountIsBoundToItsDevice()
    {
        // The device id alone identifies a guest: the same id returns to the same account with a
        // fresh token, another id opens another account, and a blank one is refused.
        var first = await Client.GuestAsync("device-1");
        var again = await Client.GuestAsync("device-1");
        var other = await Client.GuestAsync("device-2");

        Assert.True(first.Data!.Guest);
        Assert.Equal(first.Data.OpenId, again.Data!.OpenId);
        Assert.NotEqual(first.Data.Token, again.Data.Token);
        Assert.NotEqual(first.Data.OpenId, other.Data!.OpenId);
        Assert.Equal(PublisherStatusCodes.InvalidInput, (await Client.GuestAsync(" ")).Status);
    }

    [Fact]
    public async Task TokenIsVerifiedUntilItExpires()
    {
        var session = await RegisterAsync("Alice");

        var live = await Client.VerifyTokenAsync(session.Token);
        Assert.Equal(PublisherStatusCodes.Ok, live.Status);
        Assert.Equal((session.OpenId, session.UserId), (live.Data!.OpenId, live.Data.UserId));
        Assert.Equal("Alice", (await Client.GetAccountAsync(session.Token)).Data!.Name);

        // Tests both sides of the boundary: one millisecond before the full lifetime the token
        // still works, and at exactly the full lifetime it is invalid.
        Clock.Advance(TokenLifetime - TimeSpan.FromMilliseconds(1));
        Assert.True((await Client.VerifyTokenAsync(session.Token)).IsOk);

        Clock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.Equal(PublisherStatusCodes.InvalidToken, (await Client.VerifyTokenAsync(session.Token)).Status);
        Assert.Equal(PublisherStatusCodes.InvalidToken, (await Client.GetAccountAsync(session.Token)).Status);
        Assert.Equal(PublisherStatusCodes.InvalidToken, (await Client.VerifyTokenAsync(session.Token[..^1] + "A")).Status);
        Assert.Equal(PublisherStatusCodes.InvalidToken, (await Client.VerifyTokenAsync("")).Status);
    }

    [Fact]
    public async Task LogoutEndsOnlyItsSessionAndSwitchingEndsTheOldOne()
    {
        var phone = await RegisterAsync("Alice");
        // Relies on "secret-pass" being the password RegisterAsync uses when none is given. Alice
        // now holds two independent sessions.
        var laptop = (await Client.SignInAsync("Alice", "secret-pass")).Data!;

        Assert.True((await Client.LogoutAsync(phone.Token)).IsOk);
        Assert.Equal(PublisherStatusCodes.InvalidToken, (await Client.VerifyTokenAsync(phone.Token)).Status);
        // Logging out twice is refused like any dead token, not quietly accepted.
        Assert.Equal(PublisherStatusCodes.InvalidToken, (await Client.LogoutAsync(phone.Token)).Status);
        Assert.True((await Client.VerifyTokenAsync(laptop.Token)).IsOk);

        await RegisterAsync("Bob", "bobs-password");
        // A failed switch must leave the old session usable; it ends only once the new credentials
        // are accepted.
        var refused = await Client.SwitchAccountAsync(laptop.Token, "Bob", "wrong-password");
        Assert.Equal(PublisherStatusCodes.WrongCredentials, refused.Status);
        Assert.True((await Client.VerifyTokenAsync(laptop.Token)).IsOk);

        var switched = await Client.SwitchAccountAsync(laptop.Token, "Bob", "bobs-password");
        Assert.Equal("Bob", switched.Data!.Name);
        Assert.Equal(PublisherStatusCodes.InvalidToken, (await Client.VerifyTokenAsync(laptop.Token)).Status);
        Assert.True((await Client.VerifyTokenAsync(switched.Data.Token)).IsOk);
    }

    [Fact]
    public async Task PasswordsAndTokensAppearNeitherInTheFileNorInTheLog()
    {
        const string Password = "unmistakable-password-42";
        var session = await RegisterAsync("Alice", Password);
        var again = (await Client.SignInAsync("Alice", Password)).Data!;
        await Client.VerifyTokenAsync(again.Token);
        await Client.GetAccountAsync(again.Token);
        await Client.LogoutAsync(session.Token);
        // Stopped first, so the service is no longer writing when its files are read.
        await Service.StopAsync();

        // Takes in each file beside the database, journals included. Latin1 maps every byte to one
        // character, so binary content cannot disturb the search for ASCII text.
        var stored = string.Concat(Directory.GetFiles(Path.GetDirectoryName(DatabasePath)!)
            .Select(file => Encoding.Latin1.GetString(File.ReadAllBytes(file))));
        // Proves that the search can find stored text; without this and the check for log lines,
        // the negative checks would pass on empty input.
        Assert.Contains("Alice", stored);
        var logged = string.Join('\n', Logs.Lines);
        Assert.NotEmpty(Logs.Lines);
        foreach (var secret in new[] { Password, session.Token, again.Token })
        {
            Assert.DoesNotContain(secret, stored);
            Assert.DoesNotContain(secret, logged);
        }
    }
}

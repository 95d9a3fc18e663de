/*
 * Maps the routes through which players register, sign in, enter as guests, read their account and
 * log out, and the route that verifies a token sent in the body. Register, sign-in and guest each
 * obtain an account from the account store and pass it to Session, which issues a token and
 * returns it with the account's details. The other routes start from an existing token and answer
 * InvalidToken when it leads to no account. Describe builds the account details for both the
 * session answers and the /accounts/me query.
 */
using System.Globalization;
using DevStack.Publisher.Accounts;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace DevStack.Publisher.Http;

/// <summary>Registration, sign-in, guests, logout and the token check of the game server.</summary>
internal static class AccountEndpoints
{
    private const int MinPasswordLength = 6;
    /// <summary>
    /// Caps both names and passwords; device ids may be twice as long, 128 characters.
    /// </summary>
    private const int MaxLength = 64;

    public static void Map(IEndpointRouteBuilder app, PublisherStores stores)
    {
        app.MapPost("/accounts/register", (CredentialsRequest body) =>
        {
            // A null result means the credentials passed, which is what allows the null-forgiving
            // name and password below.
            if (CheckCredentials(body) is { } invalid)
            {
                return invalid;
            }

            return stores.Accounts.Register(body.Name!, body.Password!) is { } account
                ? Session(stores, account)
                : Answers.Fail(StatusCodes.Status409Conflict, PublisherStatus.NameTaken, "账号已存在");
        });

        app.MapPost("/accounts/sign-in", (CredentialsRequest body) =>
        {
            // Only missing values are refused here; the length and character rules apply at
            // registration. Whatever makes SignIn return null gets one and the same 401 answer.
            if (string.IsNullOrEmpty(body.Name) || string.IsNullOrEmpty(body.Password))
            {
                return Answers.InvalidInput("请输入账号和密码");
            }

            return stores.Accounts.SignIn(body.Name, body.Password) is { } account
                ? Session(stores, account)
                : Answers.Fail(StatusCodes.Status401Unauthorized, PublisherStatus.WrongCredentials, "账号或密码错误");
        });

        app.MapPost("/accounts/guest", (GuestRequest body) =>
            string.IsNullOrWhiteSpace(body.DeviceId) || body.DeviceId.Length > MaxLength * 2
                ? Answers.InvalidInput("缺少设备标识")
                : Session(stores, stores.Accounts.Guest(body.DeviceId)));

        app.MapGet("/accounts/me", (HttpRequest request) =>
            Answers.Caller(request, stores) is { } account ? Answers.Ok(Describe(stores, account)) : Answers.InvalidToken());

        // Revoke is true only for a live token, so logging out a second time answers InvalidToken.
        app.MapPost("/accounts/logout", (HttpRequest request) =>
            stores.Tokens.Revoke(Answers.BearerToken(request)) ? Answers.Ok() : Answers.InvalidToken());

        app.MapPost("/tokens/verify", (TokenRequest body) =>
        {
            var live = stores.Tokens.Check(body.Token ?? string.Empty);
            // A live token whose account cannot be found counts as invalid. A non-null account
            // therefore implies a non-null live, which the expiry read below relies on.
            var account = live is { } found ? stores.Accounts.FindById(found.AccountId) : null;
            return account is null
                ? Answers.InvalidToken()
                : Answers.Ok(new TokenData(account.OpenId, UserId(account), live!.Value.ExpiresAt.ToUnixTimeMilliseconds()));
        });
    }

    private static IResult? CheckCredentials(CredentialsRequest body)
    {
        // Outer spaces are refused rather than trimmed, so the registered name is exactly what the
        // player typed.
        if (string.IsNullOrWhiteSpace(body.Name) || body.Name.Length > MaxLength || body.Name.Trim() != body.Name)
        {
            return Answers.InvalidInput("账号需为1到64个字符，且首尾不能有空格");
        }

        if (!NameCharacters.AreSafe(body.Name))
        {
            return Answers.InvalidInput("账号不能包含控制字符或文字方向字符");
        }

        return body.Password is null || body.Password.Length < MinPasswordLength || body.Password.Length > MaxLength
            ? Answers.InvalidInput("密码需为6到64个字符")
            : null;
    }

    /// <summary>
    /// Each call issues a further token and leaves the account's earlier live ones valid.
    /// </summary>
    private static IResult Session(PublisherStores stores, Account account)
    {
        var issued = stores.Tokens.Issue(account.Id);
        var described = Describe(stores, account);
        return Answers.Ok(new SessionData(
            described.OpenId,
            described.UserId,
            issued.Token,
            issued.ExpiresAt.ToUnixTimeMilliseconds(),
            described.Name,
            described.Guest,
            described.IdentityBirthday,
            described.IdentityAge));
    }

    /// <summary>
    /// Without a real-name record, birthday and age are empty strings instead of null. The age is
    /// worked out from today's date on each call, so it changes on a birthday without any update.
    /// </summary>
    private static AccountData Describe(PublisherStores stores, Account account)
    {
        var birthday = stores.RealNames.Birthday(account.Id);
        return new AccountData(
            account.OpenId,
            UserId(account),
            account.Name ?? string.Empty,
            account.IsGuest,
            birthday is { } day ? RealNameText.Birthday(day) : string.Empty,
            birthday is { } born ? stores.Rules.AgeOf(born).ToString(CultureInfo.InvariantCulture) : string.Empty);
    }

    private static string UserId(Account account) => account.Id.ToString(CultureInfo.InvariantCulture);
}

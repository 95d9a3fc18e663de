/*
 * Maps the routes that record a player's identity and report what the rules for minors permit.
 * Each route resolves the caller first. The play-time and payment routes then take the age from
 * the account's real-name record and, without one, answer RealNameRequired over HTTP 200. The
 * decisions come from the shared rules object; these handlers only turn them into answers.
 */
using System.Globalization;
using DevStack.Publisher.Compliance;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace DevStack.Publisher.Http;

/// <summary>Real-name verification and the play-time and payment rules for minors.</summary>
internal static class ComplianceEndpoints
{
    private const int MaxNameLength = 32;

    public static void Map(IEndpointRouteBuilder app, PublisherStores stores)
    {
        app.MapPost("/real-name", (HttpRequest request, RealNameRequest body) =>
        {
            if (Answers.Caller(request, stores) is not { } account)
            {
                return Answers.InvalidToken();
            }

            var name = body.Name?.Trim() ?? string.Empty;
            var number = body.IdentityNumber?.Trim() ?? string.Empty;
            if (name.Length == 0 || name.Length > MaxNameLength || !NameCharacters.AreSafe(name))
            {
                return Answers.Fail(StatusCodes.Status400BadRequest, PublisherStatus.InvalidIdentity, "请输入真实姓名");
            }

            // A number can have a correct check character and still hold a birthday in the future,
            // so the date is compared with today in the rules' time zone.
            if (IdentityNumber.Birthday(number) is not { } birthday || birthday > stores.Rules.Today)
            {
                return Answers.Fail(StatusCodes.Status400BadRequest, PublisherStatus.InvalidIdentity, "身份证号码不正确");
            }

            // Submitting the identity already on record succeeds again, so a repeated request is
            // harmless; only a different identity gives the 409.
            if (!stores.RealNames.Record(account.Id, number, birthday))
            {
                return Answers.Fail(StatusCodes.Status409Conflict, PublisherStatus.IdentityMismatch, "该账号已完成实名认证");
            }

            var age = stores.Rules.AgeOf(birthday);
            return Answers.Ok(new RealNameData(RealNameText.Birthday(birthday), age.ToString(CultureInfo.InvariantCulture)));
        });

        app.MapGet("/anti-addiction/play-time", (HttpRequest request) =>
        {
            if (Answers.Caller(request, stores) is not { } account)
            {
                return Answers.InvalidToken();
            }

            if (stores.AgeOf(account) is not { } age)
            {
                return Answers.Ok(new PlayTimeData(0, 0), PublisherStatus.RealNameRequired, "请先完成实名认证");
            }

            var decision = stores.Rules.PlayTime(age);
            // Null, meaning unlimited, is sent as -1. An adult gets -1 and -1; a minor at 20:15:00
            // on a Friday gets 3600 and 2700, and outside the permitted hour 3600 and 0.
            var data = new PlayTimeData(decision.TotalSeconds ?? -1, decision.RemainingSeconds ?? -1);
            return decision.Allowed
                ? Answers.Ok(data)
                : Answers.Ok(data, PublisherStatus.PlayNotAllowed, "未成年人仅可在周五、周六、周日和法定节假日20时至21时游戏");
        });

        app.MapPost("/anti-addiction/payment-check", (HttpRequest request, PaymentCheckRequest body) =>
        {
            if (Answers.Caller(request, stores) is not { } account)
            {
                return Answers.InvalidToken();
            }

            if (PaymentAnswers.Cents(body.Amount, stores) is not { } cents)
            {
                return PaymentAnswers.InvalidAmount(stores);
            }

            if (stores.AgeOf(account) is not { } age)
            {
                return PaymentAnswers.RealNameRequired(StatusCodes.Status200OK);
            }

            // This only reads the month's spending and reserves nothing, so order creation applies
            // the rules again with its own figure. A refusal here is still HTTP 200, with the
            // limits attached.
            var spent = stores.Orders.SpentSince(account.Id, stores.Rules.MonthStart());
            return PaymentAnswers.Decision(stores.Rules.Payment(age, cents, spent), cents, StatusCodes.Status200OK, withLimits: true);
        });
    }
}

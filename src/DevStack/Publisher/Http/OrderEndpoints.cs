/*
 * Maps order creation, lookup and the three routes that settle an order. Creation checks the
 * caller, the ids, the amount, the product's price and the player's age in that order, then lets
 * the order store decide with a callback that applies the payment rules. Settling moves an order
 * to the route's target state through one shared handler. Each order operation is given the
 * caller's account id, and Describe shapes each order that is returned.
 */
using DevStack.Publisher.Compliance;
using DevStack.Publisher.Orders;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace DevStack.Publisher.Http;

/// <summary>Orders: created when the player pays, then confirmed, cancelled or left undetermined, and queried.</summary>
internal static class OrderEndpoints
{
    private const int MaxIdLength = 128;

    public static void Map(IEndpointRouteBuilder app, PublisherStores stores)
    {
        app.MapPost("/orders", (HttpRequest request, OrderRequest body) =>
        {
            if (Answers.Caller(request, stores) is not { } account)
            {
                return Answers.InvalidToken();
            }

            if (!IsId(body.GameOrderId) || !IsId(body.ProductId))
            {
                return Answers.InvalidInput("订单参数不正确");
            }

            if (PaymentAnswers.Cents(body.Amount, stores) is not { } cents)
            {
                return PaymentAnswers.InvalidAmount(stores);
            }

            // The price is the store's: an order the client priced otherwise is refused, not adjusted.
            if (stores.Products.PriceCents(body.ProductId!) is not { } price)
            {
                return Answers.Fail(StatusCodes.Status400BadRequest, PublisherStatus.UnknownProduct, "商品不存在");
            }

            if (price != cents)
            {
                return Answers.Fail(StatusCodes.Status400BadRequest, PublisherStatus.PriceMismatch, "金额与商品价格不符");
            }

            if (stores.AgeOf(account) is not { } age)
            {
                return PaymentAnswers.RealNameRequired(StatusCodes.Status403Forbidden);
            }

            // Filled by the callback below, so that the reason for a refusal is still at hand
            // after Create returns.
            PaymentDecision? decision = null;
            // Create supplies the amount spent since the start of the month and the callback says
            // whether the order may go ahead. For a 12-year-old who has spent 180.00, an order of
            // 30.00 passes the 50.00 single limit but makes 210.00, over the monthly 200.00, and
            // is refused.
            var (order, duplicate) = stores.Orders.Create(
                account.Id, body.GameOrderId!, body.ProductId!, cents, stores.Rules.MonthStart(), spent =>
                {
                    decision = stores.Rules.Payment(age, cents, spent);
                    return decision.Verdict == PaymentVerdict.Allowed;
                });
            // Must come before the null check on order: the decision! below relies on a null order
            // that is no duplicate meaning that the callback ran and refused.
            if (duplicate)
            {
                return Answers.Fail(StatusCodes.Status409Conflict, PublisherStatus.OrderExists, "订单号重复");
            }

            return order is null
                ? PaymentAnswers.Decision(decision!, cents, StatusCodes.Status403Forbidden, withLimits: false)
                : Answers.Ok(Describe(order));
        });

        app.MapGet("/orders/{orderId}", (HttpRequest request, string orderId) =>
        {
            if (Answers.Caller(request, stores) is not { } account)
            {
                return Answers.InvalidToken();
            }

            return stores.Orders.Get(account.Id, orderId) is { } order ? Answers.Ok(Describe(order)) : NotFound();
        });

        // Cancelled and undetermined outcomes are successful calls too: they answer HTTP 200, and
        // only the envelope's status tells them from a payment.
        MapSettle(app, stores, "confirm", OrderState.Paid, PublisherStatus.Ok, "支付成功");
        MapSettle(app, stores, "cancel", OrderState.Cancelled, PublisherStatus.PaymentCancelled, "支付已取消");
        MapSettle(app, stores, "undetermined", OrderState.Undetermined, PublisherStatus.PaymentUndetermined, "支付结果未知");
    }

    /// <summary>A settling endpoint answers with the payment status its outcome stands for, so the SDK side can pass it on.</summary>
    private static void MapSettle(IEndpointRouteBuilder app, PublisherStores stores, string action, OrderState target, string status, string message)
    {
        // The doubled braces keep orderId as a route parameter while action is filled in, giving
        // for example /orders/{orderId}/confirm.
        app.MapPost($"/orders/{{orderId}}/{action}", (HttpRequest request, string orderId) =>
        {
            if (Answers.Caller(request, stores) is not { } account)
            {
                return Answers.InvalidToken();
            }

            // A null order means not found; an order with moved false could not take the target
            // state and is returned with the 409, so the caller sees where it stands.
            var (order, moved) = stores.Orders.Settle(account.Id, orderId, target);
            if (order is null)
            {
                return NotFound();
            }

            return moved
                ? Answers.Ok(Describe(order), status, message)
                : Answers.Fail(StatusCodes.Status409Conflict, PublisherStatus.OrderClosed, "订单已完成，不能再更改", Describe(order));
        });
    }

    private static IResult NotFound() => Answers.Fail(StatusCodes.Status404NotFound, PublisherStatus.OrderNotFound, "订单不存在");

    /// <summary>
    /// Accepts 1 to 128 characters that are not all white space; the text is not trimmed, so outer
    /// spaces remain part of the id.
    /// </summary>
    private static bool IsId(string? text) => !string.IsNullOrWhiteSpace(text) && text.Length <= MaxIdLength;

    /// <summary>
    /// The state is sent as the lower-case enum name, so renaming an OrderState member changes what
    /// clients receive.
    /// </summary>
    private static OrderData Describe(Order order) => new(
        order.OrderId,
        order.GameOrderId,
        order.ProductId,
        Money.FromCents(order.AmountCents),
        order.State.ToString().ToLowerInvariant(),
        order.CreatedAt.ToUnixTimeMilliseconds(),
        order.UpdatedAt.ToUnixTimeMilliseconds());
}

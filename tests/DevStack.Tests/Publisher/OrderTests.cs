/*
 * Drives orders through the typed client against a running publisher service: creation,
 * confirmation, cancellation, ownership, pricing and storage. Each test takes an identity-verified
 * player from PublisherFixture and passes that session's token along with the order id that the
 * service returned. Status and order state are asserted together, because a call that does not
 * answer Ok may still carry the order. Time moves only through the fixture's clock, which makes
 * the timestamps exact.
 */
using Platform.Desktop.Publisher;

namespace DevStack.Tests.Publisher;

public sealed class OrderTests : PublisherFixture
{
    [Fact]
    public async Task OrderIsCreatedWithTheGameOrderIdConfirmedAndQueried()
    {
        var session = await PlayerAgedAsync(30);

        var created = await Client.CreateOrderAsync(session.Token, "game-42", "gems_60", 6m);
        Assert.Equal(PublisherStatusCodes.Ok, created.Status);
        var order = created.Data!;
        Assert.Equal(("game-42", "gems_60", 6m, "pending"), (order.GameOrderId, order.ProductId, order.Amount, order.State));
        Assert.False(string.IsNullOrEmpty(order.OrderId));

        // Five seconds on the clock must show up as 5000 in UpdatedAt, so order timestamps count
        // milliseconds.
        Clock.Advance(TimeSpan.FromSeconds(5));
        var paid = await Client.ConfirmOrderAsync(session.Token, order.OrderId);
        Assert.Equal((PublisherStatusCodes.Ok, "paid"), (paid.Status, paid.Data!.State));
        Assert.Equal(order.CreatedAt + 5000, paid.Data.UpdatedAt);

        var queried = await Client.GetOrderAsync(session.Token, order.OrderId);
        // Both sides were read from separate answers, so this needs orders that compare by value.
        Assert.Equal(paid.Data, queried.Data);
        // Confirming a paid order again is accepted, which lets a caller repeat the request.
        // Cancelling it is refused with OrderClosed, yet the answer still carries the order with
        // its state "paid".
        Assert.True((await Client.ConfirmOrderAsync(session.Token, order.OrderId)).IsOk);
        var late = await Client.CancelOrderAsync(session.Token, order.OrderId);
        Assert.Equal((PublisherStatusCodes.OrderClosed, "paid"), (late.Status, late.Data!.State));
    }

    [Fact]
    public async Task CancelledAndUndeterminedOrdersAnswerWithTheirPaymentStatus()
    {
        var session = await PlayerAgedAsync(30);
        var first = (await Client.CreateOrderAsync(session.Token, "game-1", "gems_60", 6m)).Data!;
        var second = (await Client.CreateOrderAsync(session.Token, "game-2", "gems_60", 6m)).Data!;

        var cancelled = await Client.CancelOrderAsync(session.Token, first.OrderId);
        // A cancellation that works answers PaymentCancelled, not Ok, so a caller has to read the
        // specific status. The cancelled state is final: the confirmation that follows gets
        // OrderClosed.
        Assert.Equal((PublisherStatusCodes.PaymentCancelled, "cancelled"), (cancelled.Status, cancelled.Data!.State));
        Assert.Equal(PublisherStatusCodes.OrderClosed, (await Client.ConfirmOrderAsync(session.Token, first.OrderId)).Status);

        // Undetermined is not final. The order can still be confirmed to "paid", and only after
        // that does marking it undetermined get OrderClosed.
        var unknown = await Client.MarkOrderUndeterminedAsync(session.Token, second.OrderId);
        Assert.Equal((PublisherStatusCodes.PaymentUndetermined, "undetermined"), (unknown.Status, unknown.Data!.State));
        var settled = await Client.ConfirmOrderAsync(session.Token, second.OrderId);
        Assert.Equal((PublisherStatusCodes.Ok, "paid"), (settled.Status, settled.Data!.State));
        Assert.Equal(PublisherStatusCodes.OrderClosed, (await Client.MarkOrderUndeterminedAsync(session.Token, second.OrderId)).Status);
    }

    [Fact]
    public async Task OrdersBelongToTheirAccountAndGameOrderIdsAreUnique()
    {
        var alice = await PlayerAgedAsync(30, "alice");
        var bob = await PlayerAgedAsync(30, "bob");
        var order = (await Client.CreateOrderAsync(alice.Token, "game-1", "gems_60", 6m)).Data!;

        // Game order ids are unique per account: Alice's second "game-1" is refused, while Bob may
        // use the same id.
        Assert.Equal(PublisherStatusCodes.OrderExists, (await Client.CreateOrderAsync(alice.Token, "game-1", "gems_60", 6m)).Status);
        Assert.True((await Client.CreateOrderAsync(bob.Token, "game-1", "gems_60", 6m)).IsOk);
        // Another account's order is reported as not found, just as if the id did not exist.
        Assert.Equal(PublisherStatusCodes.OrderNotFound, (await Client.GetOrderAsync(bob.Token, order.OrderId)).Status);
        Assert.Equal(PublisherStatusCodes.OrderNotFound, (await Client.ConfirmOrderAsync(bob.Token, order.OrderId)).Status);
        Assert.Equal(PublisherStatusCodes.InvalidToken, (await Client.GetOrderAsync("stale", order.OrderId)).Status);
        Assert.Equal(PublisherStatusCodes.InvalidInput, (await Client.CreateOrderAsync(alice.Token, "", "gems_60", 6m)).Status);
        Assert.Equal(PublisherStatusCodes.InvalidInput, (await Client.CreateOrderAsync(alice.Token, "game-2", "gems_60", 0m)).Status);
        // None of the refused calls above, Bob's confirmation among them, may have moved the order
        // on from "pending".
        Assert.Equal("pending", (await Client.GetOrderAsync(alice.Token, order.OrderId)).Data!.State);
    }

    // The service's maximum per order is 10,000.00; "pass" costs 12.50 USD.
    [Theory]
    [InlineData("gems_60", "6", PublisherStatusCodes.Ok)]
    [InlineData("pass", "12.50", PublisherStatusCodes.Ok)]
    [InlineData("gems_60", "93000000000000000", PublisherStatusCodes.InvalidInput)]
    [InlineData("gems_60", "10000.01", PublisherStatusCodes.InvalidInput)]
    [InlineData("gems_60", "0.001", PublisherStatusCodes.InvalidInput)]
    [InlineData("gems_60", "6.001", PublisherStatusCodes.InvalidInput)]
    [InlineData("gems_60", "-6", PublisherStatusCodes.InvalidInput)]
    [InlineData("gems_60", "5.99", PublisherStatusCodes.PriceMismatch)]
    [InlineData("gems_60", "60", PublisherStatusCodes.PriceMismatch)]
    [InlineData("gems_999", "6", PublisherStatusCodes.UnknownProduct)]
    public async Task OrdersPayTheStoresPriceInWholeCentsUpToTheMaximum(string product, string amount, string expected)
    {
        var session = await PlayerAgedAsync(30);
        // Attribute arguments cannot be decimals, so amounts arrive as text. The invariant culture
        // keeps the point in "12.50" a decimal separator on any machine.
        var value = decimal.Parse(amount, System.Globalization.CultureInfo.InvariantCulture);

        var order = await Client.CreateOrderAsync(session.Token, "game-1", product, value);
        // The payment check gets no product, so it can judge only the amount. 5.99 is a
        // PriceMismatch for the order but Ok here, while 10000.01 is InvalidInput for both.
        var check = await Client.CheckPaymentAsync(session.Token, value);

        Assert.Equal(expected, order.Status);
        // The pattern is false when Data is null, so this also demands that a refused order does
        // not come back as pending.
        Assert.Equal(expected == PublisherStatusCodes.Ok, order.Data is { State: "pending" });
        Assert.Equal(expected == PublisherStatusCodes.InvalidInput ? PublisherStatusCodes.InvalidInput : PublisherStatusCodes.Ok, check.Status);
        Assert.False(string.IsNullOrEmpty(order.Message));
    }

    [Fact]
    public async Task OrdersSurviveARestartOnTheSameFile()
    {
        var session = await PlayerAgedAsync(30);
        var order = (await Client.CreateOrderAsync(session.Token, "game-1", "gems_60", 6m)).Data!;
        // The first service stops before a second one opens the same database file.
        await Service.StopAsync();

        // Only the path and the clock are passed on, so the account, the session token and the
        // order must all come from the file. The password was stored under the fixture's iteration
        // count, which is not repeated here, and must still verify.
        await using var restarted = new DevStack.Publisher.PublisherService(new DevStack.Publisher.PublisherOptions
        {
            DatabasePath = DatabasePath,
            Clock = Clock,
        });
        await restarted.StartAsync();
        using var client = new PublisherClient(restarted.BaseUrl);
        Assert.Equal(order, (await client.GetOrderAsync(session.Token, order.OrderId)).Data);
        Assert.True((await client.SignInAsync("player", "secret-pass")).IsOk);
    }
}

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

        Clock.Advance(TimeSpan.FromSeconds(5));
        var paid = await Client.ConfirmOrderAsync(session.Token, order.OrderId);
        Assert.Equal((PublisherStatusCodes.Ok, "paid"), (paid.Status, paid.Data!.State));
        Assert.Equal(order.CreatedAt + 5000, paid.Data.UpdatedAt);

        var queried = await Client.GetOrderAsync(session.Token, order.OrderId);
        Assert.Equal(paid.Data, queried.Data);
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
        Assert.Equal((PublisherStatusCodes.PaymentCancelled, "cancelled"), (cancelled.Status, cancelled.Data!.State));
        Assert.Equal(PublisherStatusCodes.OrderClosed, (await Client.ConfirmOrderAsync(session.Token, first.OrderId)).Status);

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

        Assert.Equal(PublisherStatusCodes.OrderExists, (await Client.CreateOrderAsync(alice.Token, "game-1", "gems_60", 6m)).Status);
        Assert.True((await Client.CreateOrderAsync(bob.Token, "game-1", "gems_60", 6m)).IsOk);
        Assert.Equal(PublisherStatusCodes.OrderNotFound, (await Client.GetOrderAsync(bob.Token, order.OrderId)).Status);
        Assert.Equal(PublisherStatusCodes.OrderNotFound, (await Client.ConfirmOrderAsync(bob.Token, order.OrderId)).Status);
        Assert.Equal(PublisherStatusCodes.InvalidToken, (await Client.GetOrderAsync("stale", order.OrderId)).Status);
        Assert.Equal(PublisherStatusCodes.InvalidInput, (await Client.CreateOrderAsync(alice.Token, "", "gems_60", 6m)).Status);
        Assert.Equal(PublisherStatusCodes.InvalidInput, (await Client.CreateOrderAsync(alice.Token, "game-2", "gems_60", 0m)).Status);
        Assert.Equal("pending", (await Client.GetOrderAsync(alice.Token, order.OrderId)).Data!.State);
    }

    [Fact]
    public async Task OrdersSurviveARestartOnTheSameFile()
    {
        var session = await PlayerAgedAsync(30);
        var order = (await Client.CreateOrderAsync(session.Token, "game-1", "gems_60", 6m)).Data!;
        await Service.StopAsync();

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

using System.Security.Cryptography;
using DevStack.Publisher.Storage;
using Microsoft.Data.Sqlite;

namespace DevStack.Publisher.Orders;

/// <summary>Orders by account; creation checks the month's spending and inserts in one write transaction.</summary>
internal sealed class OrderStore(PublisherDatabase database, TimeProvider clock)
{
    /// <summary>Sums stop here: up to it they are exact in cents, and any amount can be added to it without overflow.</summary>
    public const long SumCeilingCents = 1L << 53;

    private const string Columns = "order_id, account_id, game_order_id, product_id, amount_cents, state, created_at, updated_at";

    /// <summary>
    /// Creates a pending order when <paramref name="allow"/>, given the cents spent since <paramref name="monthStart"/>,
    /// agrees. Null order with a true <c>Duplicate</c> when the account already has an order with that game order id.
    /// </summary>
    public (Order? Order, bool Duplicate) Create(
        long accountId, string gameOrderId, string productId, long amountCents, DateTimeOffset monthStart, Func<long, bool> allow)
    {
        using var connection = database.Open();
        using var transaction = connection.BeginTransaction(deferred: false);
        if (Find(connection, transaction, "account_id = $account AND game_order_id = $game", ("$account", accountId), ("$game", gameOrderId)) is not null)
        {
            return (null, true);
        }

        if (!allow(Spent(connection, transaction, accountId, monthStart)))
        {
            return (null, false);
        }

        var now = clock.GetUtcNow();
        var order = new Order(
            "PO" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12)),
            accountId, gameOrderId, productId, amountCents, OrderState.Pending, now, now);
        using var insert = PublisherDatabase.Command(
            connection,
            $"INSERT INTO orders ({Columns}) VALUES ($id, $account, $game, $product, $amount, $state, $now, $now)",
            ("$id", order.OrderId),
            ("$account", accountId),
            ("$game", gameOrderId),
            ("$product", productId),
            ("$amount", amountCents),
            ("$state", order.State.ToString()),
            ("$now", now.ToUnixTimeMilliseconds()));
        insert.Transaction = transaction;
        insert.ExecuteNonQuery();
        transaction.Commit();
        return (order, false);
    }

    public Order? Get(long accountId, string orderId)
    {
        using var connection = database.Open();
        return Find(connection, null, "account_id = $account AND order_id = $id", ("$account", accountId), ("$id", orderId));
    }

    /// <summary>Moves the order to <paramref name="target"/>; the order as it stands afterwards and whether the move was allowed.</summary>
    public (Order? Order, bool Moved) Settle(long accountId, string orderId, OrderState target)
    {
        using var connection = database.Open();
        using var transaction = connection.BeginTransaction(deferred: false);
        var order = Find(connection, transaction, "account_id = $account AND order_id = $id", ("$account", accountId), ("$id", orderId));
        if (order is null || !order.CanBecome(target))
        {
            return (order, false);
        }

        var settled = order with { State = target, UpdatedAt = clock.GetUtcNow() };
        using var update = PublisherDatabase.Command(
            connection,
            "UPDATE orders SET state = $state, updated_at = $now WHERE order_id = $id",
            ("$state", target.ToString()),
            ("$now", settled.UpdatedAt.ToUnixTimeMilliseconds()),
            ("$id", orderId));
        update.Transaction = transaction;
        update.ExecuteNonQuery();
        transaction.Commit();
        return (settled, true);
    }

    /// <summary>
    /// What the player has paid or may still be paying since the instant: every order but the cancelled ones, of the
    /// account and of every other account verified with the same identity, since the limits bind the person.
    /// </summary>
    public long SpentSince(long accountId, DateTimeOffset since)
    {
        using var connection = database.Open();
        return Spent(connection, null, accountId, since);
    }

    /// <summary>
    /// TOTAL adds in floating point and, unlike SUM, cannot fail on overflow: whatever a file holds (orders made before
    /// amounts were bounded included), no one's orders can make the limit checks of another account fail.
    /// </summary>
    private static long Spent(SqliteConnection connection, SqliteTransaction? transaction, long accountId, DateTimeOffset since)
    {
        using var command = PublisherDatabase.Command(
            connection,
            """
            SELECT TOTAL(amount_cents) FROM orders
            WHERE created_at >= $since AND state <> $cancelled AND (account_id = $account OR account_id IN (
                SELECT same.account_id FROM real_names same
                JOIN real_names own ON own.identity_digest = same.identity_digest AND own.account_id = $account))
            """,
            ("$account", accountId),
            ("$since", since.ToUnixTimeMilliseconds()),
            ("$cancelled", nameof(OrderState.Cancelled)));
        command.Transaction = transaction;
        var total = (double)command.ExecuteScalar()!;
        return total >= SumCeilingCents ? SumCeilingCents : (long)total;
    }

    private static Order? Find(SqliteConnection connection, SqliteTransaction? transaction, string condition, params (string, object?)[] parameters)
    {
        using var command = PublisherDatabase.Command(connection, $"SELECT {Columns} FROM orders WHERE {condition}", parameters);
        command.Transaction = transaction;
        using var reader = command.ExecuteReader();
        if (!reader.Read())
        {
            return null;
        }

        return new Order(
            reader.GetString(0),
            reader.GetInt64(1),
            reader.GetString(2),
            reader.GetString(3),
            reader.GetInt64(4),
            Enum.Parse<OrderState>(reader.GetString(5)),
            DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(6)),
            DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(7)));
    }
}

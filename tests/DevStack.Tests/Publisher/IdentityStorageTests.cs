/*
 * Checks what the publisher service leaves in its SQLite file about verified people, by reading
 * the raw bytes and tables directly. One test compares the stored digests and reopens the file
 * with a different and with the same key, one builds a version 0 file by hand and lets the service
 * migrate it on start, and one marks a file as too new. A service is stopped before its file is
 * read, changed or handed to another instance. Direct connections turn pooling off, so closing
 * them really releases the file.
 */
using System.Security.Cryptography;
using System.Text;
using DevStack.Publisher;
using Microsoft.Data.Sqlite;
using Platform.Desktop.Publisher;

namespace DevStack.Tests.Publisher;

/// <summary>What the service's file keeps of a verified identity, and files written before it kept only digests.</summary>
public sealed class IdentityStorageTests : PublisherFixture
{
    // The tables as the service wrote them before identity numbers were digested (user_version 0).
    private const string VersionZeroSchema = """
        CREATE TABLE accounts (
            id INTEGER PRIMARY KEY AUTOINCREMENT, open_id TEXT NOT NULL UNIQUE, name TEXT UNIQUE COLLATE NOCASE,
            password_hash BLOB, password_salt BLOB, password_iterations INTEGER, device_id TEXT UNIQUE, created_at INTEGER NOT NULL);
        CREATE TABLE tokens (hash BLOB PRIMARY KEY, account_id INTEGER NOT NULL REFERENCES accounts(id), expires_at INTEGER NOT NULL);
        CREATE TABLE real_names (
            account_id INTEGER PRIMARY KEY REFERENCES accounts(id), name TEXT NOT NULL, identity_number TEXT NOT NULL,
            birthday TEXT NOT NULL, verified_at INTEGER NOT NULL);
        CREATE TABLE orders (
            order_id TEXT PRIMARY KEY, account_id INTEGER NOT NULL REFERENCES accounts(id), game_order_id TEXT NOT NULL,
            product_id TEXT NOT NULL, amount_cents INTEGER NOT NULL, state TEXT NOT NULL, created_at INTEGER NOT NULL,
            updated_at INTEGER NOT NULL, UNIQUE (account_id, game_order_id));
        CREATE TABLE products (id TEXT PRIMARY KEY, name TEXT NOT NULL, price_cents INTEGER NOT NULL, currency TEXT NOT NULL);
        CREATE TABLE product_names (
            product_id TEXT NOT NULL REFERENCES products(id), locale TEXT NOT NULL, title TEXT NOT NULL, description TEXT NOT NULL,
            PRIMARY KEY (product_id, locale));
        """;

    [Fact]
    public async Task IdentityNumbersAndNamesAreKeptOnlyAsKeyedDigestsAndTheFileStaysWithItsKey()
    {
        // Two accounts share this number, while "stranger" has the same age but another number.
        // The test depends on IdentityAged giving a different number on each call.
        var identity = IdentityAged(10);
        await PlayerWithIdentityAsync("first", identity);
        await PlayerWithIdentityAsync("second", identity);
        await PlayerAgedAsync(10, "stranger");
        await Service.StopAsync();

        var file = FileText(DatabasePath);
        // Searches for the first 17 characters only, so a copy stored without its ending would be
        // found as well.
        Assert.DoesNotContain(identity[..17], file, StringComparison.Ordinal);
        Assert.DoesNotContain("张三", file, StringComparison.Ordinal);
        // Ordering by account id puts the rows in order of registration: first, second, stranger.
        var digests = Query(DatabasePath, "SELECT identity_digest FROM real_names ORDER BY account_id", r => Convert.ToHexString((byte[])r[0]));
        // Computed here independently of the service: HMAC-SHA256 over the UTF-8 number, keyed
        // with the UTF-8 bytes of the identity key. The name is not an input. Changing either
        // input would make digests in existing files stop matching.
        var expected = Convert.ToHexString(HMACSHA256.HashData(Encoding.UTF8.GetBytes(PublisherOptions.DefaultIdentityKey), Encoding.UTF8.GetBytes(identity)));
        Assert.Equal([expected, expected], digests.Take(2));
        Assert.NotEqual(expected, digests[2]);

        await using var otherKey = new PublisherService(new PublisherOptions { DatabasePath = DatabasePath, Clock = Clock, IdentityKey = "another key" });
        // The refusal has to come at start. Were the file accepted, new digests would be made with
        // another key and one person's accounts would no longer match each other.
        var refusal = await Assert.ThrowsAsync<InvalidDataException>(() => otherKey.StartAsync());
        Assert.Contains("made with another identity key", refusal.Message, StringComparison.Ordinal);

        await using var sameKey = new PublisherService(new PublisherOptions { DatabasePath = DatabasePath, Clock = Clock, RulesTimeZone = TimeZoneInfo.Utc });
        await sameKey.StartAsync();
        using var client = new PublisherClient(sameKey.BaseUrl);
        var second = (await client.SignInAsync("second", "secret-pass")).Data!;
        Assert.Equal("10", second.IdentityAge);
        // The account is already verified, so a new number of the same age is a mismatch and only
        // the original number passes: the comparison is by digest, not by age.
        Assert.Equal(PublisherStatusCodes.IdentityMismatch, (await client.VerifyRealNameAsync(second.Token, "张三", IdentityAged(10))).Status);
        Assert.True((await client.VerifyRealNameAsync(second.Token, "张三", identity)).IsOk);
    }

    [Fact]
    public async Task AFileOfTheFirstVersionIsMigratedItsNumbersLeaveItAndHugeOldOrdersBlockNoOne()
    {
        // A separate file beside the fixture's database, which the fixture's own service keeps
        // using.
        var path = Path.Combine(Path.GetDirectoryName(DatabasePath)!, "old.db");
        var person = IdentityAged(10);
        var stranger = IdentityAged(10);
        // Exactly ten years before the clock's date, in the text form of the old birthday column;
        // this is where the "10" asserted below comes from.
        var born = Clock.Now.UtcDateTime.AddYears(-10).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        var now = Clock.Now.ToUnixTimeMilliseconds();
        // Closed before the service opens the file. No user_version is set, and SQLite's default
        // of 0 is what marks the file as the first version.
        using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            connection.Open();
            Execute(connection, VersionZeroSchema);
            // Accounts 1 and 2 belong to one person, account 3 to another.
            foreach (var (id, device, number) in new[] { (1, "device-a", person), (2, "device-b", person), (3, "device-c", stranger) })
            {
                Execute(connection, $"INSERT INTO accounts (id, open_id, device_id, created_at) VALUES ({id}, 'open-{id}', '{device}', {now})");
                Execute(connection, $"INSERT INTO real_names VALUES ({id}, '王小明', '{number}', '{born}', {now})");
            }

            // Two orders accepted before amounts had a maximum: their sum is past the range of a 64-bit integer.
            Execute(connection, $"INSERT INTO orders VALUES ('PO1', 1, 'g1', 'gems_60', 9200000000000000000, 'Paid', {now}, {now})");
            // Each amount fits below 9223372036854775807, but together they make
            // 18400000000000000000. SQLite's sum() raises an error on integer overflow, so a plain
            // sum would break the payment check instead of reporting a limit.
            Execute(connection, $"INSERT INTO orders VALUES ('PO2', 1, 'g2', 'gems_60', 9200000000000000000, 'Pending', {now}, {now})");
        }

        await using var service = new PublisherService(new PublisherOptions { DatabasePath = path, Clock = Clock, RulesTimeZone = TimeZoneInfo.Utc });
        await service.StartAsync();
        using var client = new PublisherClient(service.BaseUrl);
        // The device id leads back to migrated account 2, which has no orders of its own.
        var secondAccount = (await client.GuestAsync("device-b")).Data!;
        var other = (await client.GuestAsync("device-c")).Data!;

        // Refused because of account 1's orders: the migrated digests must still tie the two
        // accounts together. The stranger, equally old, can pay and order.
        var blocked = await client.CheckPaymentAsync(secondAccount.Token, 6);
        Assert.Equal((PublisherStatusCodes.OverMonthlyLimit, "10"), (blocked.Status, secondAccount.IdentityAge));
        Assert.Equal(PublisherStatusCodes.Ok, (await client.CheckPaymentAsync(other.Token, 6)).Status);
        Assert.True((await client.CreateOrderAsync(other.Token, "g3", "gems_60", 6)).IsOk);

        await service.StopAsync();
        var file = FileText(path);
        // Dropping the old columns alone may not be enough, since SQLite can leave their bytes in
        // free pages.
        Assert.DoesNotContain(person[..17], file, StringComparison.Ordinal);
        Assert.DoesNotContain("王小明", file, StringComparison.Ordinal);
        // Raising the service's schema version changes this number and the one in the refusal
        // message tested below.
        Assert.Equal([1L], Query(path, "PRAGMA user_version", r => r.GetInt64(0)));
        Assert.Equal(["account_id", "identity_digest", "birthday", "verified_at"], Query(path, "SELECT name FROM pragma_table_info('real_names')", r => r.GetString(0)));
    }

    [Fact]
    public async Task AFileOfANewerVersionIsRefusedWithTheReason()
    {
        await Service.StopAsync();
        using (var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False"))
        {
            connection.Open();
            // Any number above the service's own version would do; the tables themselves are left
            // as they were.
            Execute(connection, "PRAGMA user_version = 7");
        }

        await using var service = new PublisherService(new PublisherOptions { DatabasePath = DatabasePath, Clock = Clock });
        // Start must fail before the service works on a layout it does not know.
        var refusal = await Assert.ThrowsAsync<InvalidDataException>(() => service.StartAsync());

        Assert.Contains("schema version 7, newer than this service's 1", refusal.Message, StringComparison.Ordinal);
    }

    /// <summary>The file and its journal as text, so no clear value can hide in a page the tables no longer use.</summary>
    private static string FileText(string path) =>
        string.Concat(new[] { path, path + "-wal" }.Where(File.Exists).Select(p => Encoding.UTF8.GetString(File.ReadAllBytes(p))));

    /// <summary>
    /// Opens its own connection for each call. The callback runs while the reader stands on a row,
    /// so it must return the value and not keep the reader. No rows give an empty list.
    /// </summary>
    private static List<T> Query<T>(string path, string sql, Func<SqliteDataReader, T> read)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read())
        {
            rows.Add(read(reader));
        }

        return rows;
    }

    /// <summary>
    /// Needs an open connection, which the caller keeps. One call may hold several statements, as
    /// the schema above does.
    /// </summary>
    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}

/*
 * Composes the service's stores and rules from the options, all sharing one PublisherDatabase, one
 * clock and one order limit in cents. The constructor checks the limit, opens the file and fills
 * the catalogue, in that order; AccountOf and AgeOf then combine stores for their callers.
 */
using DevStack.Publisher.Accounts;
using DevStack.Publisher.Compliance;
using DevStack.Publisher.Orders;
using DevStack.Publisher.Products;
using DevStack.Publisher.Storage;

namespace DevStack.Publisher;

/// <summary>Everything the service keeps and decides, over one SQLite file.</summary>
internal sealed class PublisherStores
{
    public PublisherStores(PublisherOptions options)
    {
        // Checked before the file is touched. The ceiling is 100,000,000,000 cents, and the
        // default MaxAmount of 10,000 becomes 1,000,000.
        MaxAmountCents = Money.ToCents(options.MaxAmount, (long)(Money.HighestMaxAmount * 100))
            ?? throw new ArgumentException($"The publisher's MaxAmount of {options.MaxAmount} must be whole cents, above 0 and at most {Money.HighestMaxAmount}.");
        // The same digests go to the database, which checks their key against the file, and to
        // RealNames, so both work under one key.
        var digests = new IdentityDigest(options.IdentityKey);
        Database = new PublisherDatabase(options.DatabasePath, digests);
        Accounts = new AccountStore(Database, new PasswordHasher(options.PasswordIterations), options.Clock);
        Tokens = new TokenStore(Database, options.Clock, options.TokenLifetime);
        RealNames = new RealNameStore(Database, digests, options.Clock);
        Orders = new OrderStore(Database, options.Clock);
        Products = new ProductStore(Database);
        Rules = new AntiAddictionRules(options.Clock, options.RulesTimeZone, options.Holidays);
        try
        {
            Products.Put(options.Products, MaxAmountCents);
        }
        catch
        {
            // The caller gets no instance when the constructor throws, so the pooled connections
            // are released here or the file would stay held.
            Database.Release();
            throw;
        }
    }

    /// <summary>The largest amount of one order or payment check.</summary>
    public long MaxAmountCents { get; }

    public PublisherDatabase Database { get; }

    public AccountStore Accounts { get; }

    public TokenStore Tokens { get; }

    public RealNameStore RealNames { get; }

    public OrderStore Orders { get; }

    public ProductStore Products { get; }

    public AntiAddictionRules Rules { get; }

    /// <summary>The account a live token belongs to, or null.</summary>
    public Account? AccountOf(string token) =>
        Tokens.Check(token) is { } live ? Accounts.FindById(live.AccountId) : null;

    /// <summary>The verified age of the account today, or null without a real-name record.</summary>
    public int? AgeOf(Account account) =>
        RealNames.Birthday(account.Id) is { } birthday ? Rules.AgeOf(birthday) : null;
}

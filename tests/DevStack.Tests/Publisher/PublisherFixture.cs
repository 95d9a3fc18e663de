/*
 * Gives derived test classes a running publisher service, a connected client, a log recorder and
 * helpers that register players. xUnit builds a new instance of the class for each test, so
 * folder, clock, accounts and database are not shared between tests. InitializeAsync must finish
 * before Service or Client is used, and DisposeAsync takes everything down again.
 */
using DevStack.Publisher;
using DevStack.Publisher.Products;
using Platform.Desktop.Publisher;

namespace DevStack.Tests.Publisher;

/// <summary>A real publisher service on loopback over a fresh SQLite file, with a hand-moved clock in UTC.</summary>
public abstract class PublisherFixture : IAsyncLifetime
{
    /// <summary>A Friday, midday UTC.</summary>
    protected static readonly DateTimeOffset Start = new(2026, 3, 6, 12, 0, 0, TimeSpan.Zero);

    protected static readonly TimeSpan TokenLifetime = TimeSpan.FromDays(30);

    /// <summary>
    /// A Thursday six days after Start, so a plain weekday apart from being listed as a holiday.
    /// </summary>
    protected static readonly DateOnly Holiday = new(2026, 3, 12);

    /// <summary>
    /// Counts the identities handed out, so that two players of the same age get different numbers.
    /// </summary>
    private int _people;

    /// <summary>
    /// The random part keeps tests that run at the same time out of each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "publisher-tests-" + Guid.NewGuid().ToString("N"));

    internal ManualClock Clock { get; } = new(Start);

    internal RecordingLoggerProvider Logs { get; } = new();

    protected PublisherService Service { get; private set; } = null!;

    protected PublisherClient Client { get; private set; } = null!;

    protected string DatabasePath => Path.Combine(_folder, "publisher.db");

    /// <summary>The store's products; the orders of a test pay their prices.</summary>
    protected virtual IReadOnlyList<ProductDefinition> Products =>
    [
        new ProductDefinition("gems_60", "60 gems", 6m)
        {
            Description = "a handful",
            LocalizedNames = new Dictionary<string, string> { ["zh"] = "60钻石", ["en-GB"] = "60 gems (UK)" },
        },
        new ProductDefinition("pass", "Season pass", 12.5m, "USD"),
    ];

    public async Task InitializeAsync()
    {
        Service = new PublisherService(new PublisherOptions
        {
            DatabasePath = DatabasePath,
            Clock = Clock,
            RulesTimeZone = TimeZoneInfo.Utc,
            TokenLifetime = TokenLifetime,
            PasswordIterations = 1_000,
            Holidays = new HashSet<DateOnly> { Holiday },
            LoggerProvider = Logs,
            Products = Products,
        });
        await Service.StartAsync();
        // The client takes its address from the service, so the service is started first.
        Client = new PublisherClient(Service.BaseUrl);
    }

    public async Task DisposeAsync()
    {
        Client.Dispose();
        await Service.DisposeAsync();
        // The folder holds the open database file, so it goes last, after the service has been
        // disposed.
        Directory.Delete(_folder, recursive: true);
    }

    protected async Task<PublisherSession> RegisterAsync(string name, string password = "secret-pass")
    {
        var answer = await Client.RegisterAsync(name, password);
        // Checked here so that a failed registration stops the test at its cause, not at a later
        // null.
        Assert.Equal(PublisherStatusCodes.Ok, answer.Status);
        return answer.Data!;
    }

    /// <summary>A signed-in account verified with an identity of its own that makes it <paramref name="age"/> years old today.</summary>
    protected Task<PublisherSession> PlayerAgedAsync(int age, string name = "player") => PlayerWithIdentityAsync(name, IdentityAged(age));

    protected async Task<PublisherSession> PlayerWithIdentityAsync(string name, string identityNumber)
    {
        var session = await RegisterAsync(name);
        var verified = await Client.VerifyRealNameAsync(session.Token, "张三", identityNumber);
        Assert.Equal(PublisherStatusCodes.Ok, verified.Status);
        return session;
    }

    /// <summary>A new person's identity number, <paramref name="age"/> years old today.</summary>
    protected string IdentityAged(int age)
    {
        // The birthday falls on today's date: at Start, age 30 gives 1996-03-06. The UTC date
        // matches the service's RulesTimeZone.
        var birthday = DateOnly.FromDateTime(Clock.Now.UtcDateTime).AddYears(-age);
        return TestIdentity.For(birthday, sequence: (++_people).ToString("D3", System.Globalization.CultureInfo.InvariantCulture));
    }
}

using Engine.Content;
using Engine.Content.Loading;
using Engine.Headless;
using Engine.Services;

namespace Content.Tests.Support;

/// <summary>A headless runtime with a content system set up for one test's cache folder.</summary>
public sealed class ClientHarness : IDisposable
{
    private readonly List<string> _errors = [];

    public ClientHarness(ContentFolder content, string? persistentPath = null, int maxRetries = 0, double readTimeoutSeconds = 10, AssetLoaderRegistry? loaders = null)
    {
        PersistentPath = persistentPath ?? Path.Combine(content.Root, "client-" + Guid.NewGuid().ToString("N")[..8]);
        Log.WriteToConsole = false;
        Log.MessageReceived += OnLog;
        Runner = new HeadlessRunner(PersistentPath);
        Content = new ContentSystem(new ContentSettings
        {
            CatalogPublicKey = content.PublicKey,
            BuiltInPath = content.Result.StreamingPath,
            MaxRetries = maxRetries,
            ReadTimeout = TimeSpan.FromSeconds(readTimeoutSeconds),
        }, loaders);
    }

    public string PersistentPath { get; }

    public HeadlessRunner Runner { get; }

    public ContentSystem Content { get; }

    public IReadOnlyList<string> Errors => _errors;

    /// <summary>Steps frames until the operation is done; fails the test when it takes too long.</summary>
    public T Wait<T>(T operation, double seconds = 20)
        where T : ContentOperation
    {
        Assert.True(Runner.StepUntilWithWallClock(() => operation.IsDone, TimeSpan.FromSeconds(seconds)), $"{operation.Description} did not finish in {seconds} s");
        return operation;
    }

    public void LoadCatalog(string location) => Assert.True(Wait(Content.LoadCatalog(location)).Succeeded, string.Join("; ", _errors));

    public void Dispose()
    {
        Content.Dispose();
        Runner.Dispose();
        Log.MessageReceived -= OnLog;
    }

    private void OnLog(LogMessage message)
    {
        if (message.Level >= LogLevel.Error)
        {
            lock (_errors)
            {
                _errors.Add(message.Text);
            }
        }
    }
}

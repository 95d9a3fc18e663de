/*
 * Runs a content client against a built ContentFolder and collects the warnings and errors logged
 * meanwhile. A test starts an operation on Content and passes it to Wait, which steps Runner until
 * the operation is done. The public key and built-in path are read once, in the constructor, so
 * the folder must be built before that.
 */
using Engine.Content;
using Engine.Content.Loading;
using Engine.Headless;
using Engine.Services;

namespace Content.Tests.Support;

/// <summary>A headless runtime with a content system set up for one test's cache folder.</summary>
public sealed class ClientHarness : IDisposable
{
    private readonly List<string> _errors = [];
    private readonly List<string> _warnings = [];

    public ClientHarness(
        ContentFolder content,
        string? persistentPath = null,
        int maxRetries = 0,
        double readTimeoutSeconds = 10,
        AssetLoaderRegistry? loaders = null,
        double retryDelaySeconds = 0.05,
        long maxCatalogBytes = 64L << 20)
    {
        // The default cache folder has a random name under the content root and so goes away with
        // it; passing a path lets two harnesses use the same folder.
        PersistentPath = persistentPath ?? Path.Combine(content.Root, "client-" + Guid.NewGuid().ToString("N")[..8]);
        Log.WriteToConsole = false;
        // The log event is static, so Dispose must unsubscribe or later tests' messages would land
        // in these lists.
        Log.MessageReceived += OnLog;
        Runner = new HeadlessRunner(PersistentPath);
        Content = new ContentSystem(new ContentSettings
        {
            CatalogPublicKey = content.PublicKey,
            BuiltInPath = content.Result.StreamingPath,
            MaxRetries = maxRetries,
            ReadTimeout = TimeSpan.FromSeconds(readTimeoutSeconds),
            RetryDelay = TimeSpan.FromSeconds(retryDelaySeconds),
            MaxRetryDelay = TimeSpan.FromSeconds(retryDelaySeconds * 8),
            MaxCatalogBytes = maxCatalogBytes,
        }, loaders);
    }

    public string PersistentPath { get; }

    public HeadlessRunner Runner { get; }

    public ContentSystem Content { get; }

    public IReadOnlyList<string> Errors => _errors;

    public IReadOnlyList<string> Warnings => _warnings;

    /// <summary>Steps frames until the operation is done; fails the test when it takes too long.</summary>
    public T Wait<T>(T operation, double seconds = 20)
        where T : ContentOperation
    {
        // Being done is not success: a failed operation is returned too, and the caller checks
        // Succeeded.
        Assert.True(Runner.StepUntilWithWallClock(() => operation.IsDone, TimeSpan.FromSeconds(seconds)), $"{operation.Description} did not finish in {seconds} s");
        return operation;
    }

    /// <summary>
    /// Arguments are evaluated left to right, so the joined text includes errors logged during the
    /// wait.
    /// </summary>
    public void LoadCatalog(string location) => Assert.True(Wait(Content.LoadCatalog(location)).Succeeded, string.Join("; ", _errors));

    public void Dispose()
    {
        Content.Dispose();
        Runner.Dispose();
        Log.MessageReceived -= OnLog;
    }

    private void OnLog(LogMessage message)
    {
        var list = message.Level >= LogLevel.Error ? _errors : message.Level == LogLevel.Warning ? _warnings : null;
        if (list is not null)
        {
            // Messages can arrive from several threads, and List does not support concurrent adds.
            lock (list)
            {
                list.Add(message.Text);
            }
        }
    }
}

using Microsoft.Extensions.Hosting;

namespace DevStack.Services;

/// <summary>
/// Leaves the process's signals alone: the default console lifetime would take Ctrl+C and SIGTERM
/// away from the client that hosts the services, stopping them and keeping the process alive.
/// </summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}

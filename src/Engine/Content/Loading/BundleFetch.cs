namespace Engine.Content.Loading;

/// <summary>
/// One bundle on its way into the cache: <see cref="Fetched"/> completes when its bytes are down
/// and checked (its download slot is free again), <see cref="Installed"/> when it is in place.
/// </summary>
internal sealed record BundleFetch(Task Fetched, Task Installed);

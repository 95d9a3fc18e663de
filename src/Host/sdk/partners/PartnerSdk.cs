using Engine.Services;

namespace Host.Sdk.Partners;

/// <summary>
/// Where the wrappers meet a seam that may be empty: a build without a partner SDK logs the call
/// and skips it, as the publisher bridge does, so the consent sequence still runs.
/// </summary>
internal static class PartnerSdk
{
    public static T? Resolve<T>(T? current, string call)
        where T : class
    {
        if (current is null)
        {
            Log.Debug($"{call} skipped: no {typeof(T).Name} installed");
        }

        return current;
    }

    /// <summary>
    /// A handle a component took from its SDK when first enabled: null (logged) without an SDK;
    /// with one, using the component before it was enabled fails.
    /// </summary>
    public static THandle? Handle<TSdk, THandle>(TSdk? current, THandle? handle, string call)
        where TSdk : class
        where THandle : class =>
        Resolve(current, call) is null
            ? null
            : handle ?? throw new InvalidOperationException($"{call} failed: the component was not enabled, so it holds no SDK handle");
}

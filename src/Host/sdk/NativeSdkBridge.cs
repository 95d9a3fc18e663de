namespace Host.Sdk;

/// <summary>
/// The native bridge that <see cref="PlatformUtil"/> calls. The app entry installs the platform's
/// implementation before the SDK managers start; without one, calls are logged and dropped.
/// </summary>
public static class NativeSdkBridge
{
    public static INBSDKBridge? Current { get; set; }
}

using Engine.Services;
using Platform.Desktop.Publisher;

namespace Platform.Desktop.Sdk;

/// <summary>The publisher client and the signed-in session, shared by the modules that act for the player.</summary>
public sealed class SdkAccount(PublisherClient client, DesktopSdkOptions options)
{
    public PublisherClient Client { get; } = client;

    public DesktopSdkOptions Options { get; } = options;

    /// <summary>The current session, or null when nobody is signed in.</summary>
    public PublisherSession? Session { get; set; }

    public static string DeviceId => DeviceInfo.UniqueIdentifier;

    public bool IsVerified => Session is { IdentityAge.Length: > 0 };

    /// <summary>Records a verification on the session, so later checks need no dialog.</summary>
    public void Verified(RealNameInfo identity)
    {
        if (Session is { } session)
        {
            Session = session with { IdentityBirthday = identity.IdentityBirthday, IdentityAge = identity.IdentityAge };
        }
    }
}

using Engine.Services;

namespace Platform.Desktop.Sdk;

/// <summary>"NBService": the publisher's lifecycle hooks around login and entering the game, recorded to the log.</summary>
public sealed class ServiceModule : DesktopSdkModule
{
    public const string ModuleName = "NBService";

    public ServiceModule(SdkCallbackSender answers)
        : base(answers)
    {
        foreach (var hook in new[] { "doInit", "beforeLogin", "beforeEnterGame", "afterEnterGame" })
        {
            On(hook, (string info) => Log.Debug($"SDK service {hook}: {info}"));
        }
    }
}

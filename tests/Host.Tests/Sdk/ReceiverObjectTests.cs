/*
 * Checks that the three SDK facades and the scene objects receiving their native answers outlive a
 * scene change without being made twice. The facades are taken and given callbacks before the
 * load, and answers sent afterwards by object name must still reach those callbacks.
 */
using Engine.Scene;
using Host.Sdk.AntiAddiction;
using Host.Sdk.Combine;
using Host.Sdk.Privacy;

namespace Host.Tests.Sdk;

public sealed class ReceiverObjectTests : IDisposable
{
    private readonly SdkHost _host = new(scripts: false);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void EachFacadeIsMadeOnceWithAReceiverThatSurvivesSceneChanges()
    {
        var facades = (NBCombineBridge.Instance, NBAntiAddictionBridge.Instance, NBPrivacyBridge.Instance);
        var handled = new List<string>();
        NBPrivacyBridge.Instance.NBPRAuthCallback = (agreed, _) => handled.Add($"consent {agreed}");
        NBCombineBridge.Instance.InitCallback = ok => handled.Add($"init {ok}");
        NBAntiAddictionBridge.Instance.AntiAddictionCallback = passed => handled.Add($"check {passed}");

        _host.Run.Runtime.Scenes.RegisterScene("lobby", _ => { });
        _host.Run.Runtime.Scenes.LoadScene("lobby");
        _host.Run.StepFrames(2);

        Assert.Equal(facades, (NBCombineBridge.Instance, NBAntiAddictionBridge.Instance, NBPrivacyBridge.Instance));
        foreach (var name in new[] { "NBCombineBridgeCallback", "NBAntiAddictionBridgeCallback", "NBPrivacyBridgeCallback" })
        {
            // Inactive objects are included so that a disabled duplicate would fail the check too.
            Assert.Single(_host.Run.Runtime.Scenes.AllObjects(includeInactive: true), o => o.Name == name);
        }

        // The success codes differ: consent agrees on "1", while the init and the check pass on
        // "0".
        _host.Answer("NBPrivacyBridgeCallback", "NBPRAuthCallback", """{"status":"1","data":{}}""");
        _host.Answer("NBCombineBridgeCallback", "NBCombineInitCallback", """{"status":"0"}""");
        _host.Answer("NBAntiAddictionBridgeCallback", "NBANAntiAddictionCallback", """{"status":"0"}""");
        Assert.Equal(["consent True", "init True", "check True"], handled);
    }
}

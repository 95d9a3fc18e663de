/*
 * Checks that Lua code can call the service and consent managers and read a property back, with
 * the calls recorded by the native bridge.
 */
namespace Host.Tests.Sdk.Service;

public sealed class ServiceScriptTests : IDisposable
{
    private readonly SdkHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ScriptsReachTheServiceAndConsentManagers()
    {
        var channelPrivacy = _host.Lua("""
            NBServiceManager.instance:BeforeLogin('3.1.0')
            NBPrivacyManager.instance:CheckAuth()
            return NBPrivacyManager.instance.hasChannelPrivacy
            """);

        // No consent answer has been delivered here, so the flag is still false.
        Assert.Equal(false, channelPrivacy);
        Assert.Equal(["call NBService.beforeLogin {\"gameVersion\":\"3.1.0\"}", "call NBPrivacy.checkAuth "], _host.Bridge.Calls);
    }
}

/*
 * Runs a Lua chunk that calls the partner wrappers by their bound names and checks that the calls
 * reach the recording fakes with converted arguments. The facade supplies the Lua runtime and must
 * exist before the script runs.
 */
using Engine.Scene;
using Host.Sdk.Partners;
using Host.Shell;
using HostTestSupport;

namespace Host.Tests.Sdk.Partners;

public sealed class ScriptAccessTests : IDisposable
{
    private readonly RecordingFacade _scripts = new();
    private readonly PartnerSeams _seams = new();

    public void Dispose()
    {
        _seams.Dispose();
        _scripts.Dispose();
    }

    [Fact]
    public void ScriptsDriveTheWrappersThroughTheBoundSurface()
    {
        var boot = new SceneObject("boot");
        boot.AddComponent<JPushManager>();
        boot.AddComponent<ByteDanceAppLog>();
        boot.AddComponent<ThinkingAnalyticsManager>();
        // Drops the calls recorded while the components were added, such as the app log opening
        // its classes.
        _seams.Calls.Clear();

        // TrackingManager and GravitySDKManager were not added above, so the script relies on
        // their static instances to supply them. A failed Lua assert raises an error.
        LuaManager.Instance.mLua!.DoString("""
            JPushManager.instance:SetTags('["vip"]')
            JPushManager.instance:SetAlias("hero")
            TrackingManager.instance:SetASAEnable(true)
            ByteDanceAppLog.instance:onEventPurchase("gems", "pack", "p1", 1, "wechat", true, 6)
            GravitySDKManager.Instance:Track("login", '{"day":2}')
            assert(ThinkingAnalyticsManager.instance:GetDicStringAndObject() ~= nil)
            ThinkingAnalyticsManager.instance:Track("open", { screen = "camp" })
            assert(JPushManager.instance:GetApplicationIconBadgeNumber() == 0)
            """);

        // The purchase leaves out the currency, so the C# default applies from Lua too, and the
        // Lua table arrives as a property map.
        Assert.Equal(
            [
                "SetTags(1, [\"vip\"])",
                "SetAlias(2, \"hero\")",
                "SetAsaEnable(false)",
                "OnEventPurchase(\"gems\", \"pack\", \"p1\", 1, \"wechat\", \"¥\", true, 6)",
                "Track(\"login\", {day: 2})",
                "Track(\"open\", {screen: \"camp\"})",
            ],
            _seams.Calls);
    }
}

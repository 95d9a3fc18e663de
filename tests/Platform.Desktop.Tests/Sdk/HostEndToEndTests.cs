/*
 * Runs the host's own managers and Lua runtime on top of the desktop modules and the publisher
 * service, and judges the outcome by what the scripts are told. A small Lua facade replaces the
 * game's and stores each notification as one line of text, which Received reads back into C#. The
 * constructor boots the scripts before it hooks the managers up to their events, and Dispose
 * undoes the static state. One long scenario then carries a single session from consent to a
 * minor's payment limits, so its steps depend on the ones before them.
 */
using System.Text;
using Engine.Scene;
using Host.Resources;
using Host.Sdk;
using Host.Sdk.AntiAddiction;
using Host.Sdk.Combine;
using Host.Sdk.Partners;
using Host.Sdk.Privacy;
using Host.Shell;
using Lua;
using Platform.Desktop.Dialogs;
using Platform.Desktop.Publisher;

namespace Platform.Desktop.Tests.Sdk;

/// <summary>
/// The host's SDK managers against the desktop modules against a real publisher service: consent, login,
/// switch account, payments and the limits for minors, as the scripts see them in their notifications.
/// </summary>
public sealed class HostEndToEndTests : SdkFlowFixture
{
    // Every notification as "NAME arg ...": records by the members the test looks at.
    private const string Facade = """
        Facade = {}
        local instance = { received = {} }
        function Facade.Instance() return instance end
        function instance:Startup() end
        local function show(v)
          if type(v) ~= "userdata" then return tostring(v) end
          local ok, text = pcall(function() return v.orderId ~= nil and ("order:" .. v.orderId .. "/" .. v.gameOrderId) or ("amount:" .. v.amount) end)
          return ok and text or "record"
        end
        function instance:SendNotification(args)
          local parts = {}
          for i = 1, #args do parts[i] = show(args[i]) end
          table.insert(self.received, table.concat(parts, " "))
        end
        """;

    /// <summary>
    /// Filled by the privacy listener on the event dispatcher; it stays apart from the Lua
    /// notifications because consent is announced there and not through the facade.
    /// </summary>
    private readonly List<string> _bus = [];

    public HostEndToEndTests()
    {
        // The managers are static singletons, so whatever an earlier test left in them is cleared
        // before new components are added.
        SdkLayer.Reset();
        var boot = new SceneObject("Boot");
        boot.AddComponent<ResManager>();
        foreach (var wrapper in new[] { typeof(BuglyManager), typeof(KVRShareSDK), typeof(JPushManager), typeof(SobotManager), typeof(GDTManager), typeof(ByteDanceAppLog), typeof(ThinkingAnalyticsManager) })
        {
            boot.AddComponent(wrapper);
        }

        // Puts the stub facade in the Lua cache under the module name of the game's facade. This
        // has to happen before Init, so that the scripts load the stub when they start.
        ResManager.instance.luaCache["Game.ApplicationFacade"] = Encoding.UTF8.GetBytes(Facade);
        LuaManager.Instance.Init();
        // Lua starts over several frames, so frames are run until it reports itself initialized;
        // the managers' events are hooked up only after that.
        Assert.True(Run.StepUntilWithWallClock(() => LuaManager.Instance.initialized, TimeSpan.FromSeconds(60)), "the facade did not start");
        UserCenter.instance.luaInit = true;
        EventDispatcher.GameWorld.AddEventListener(ControllerCommand.CMD_PRIVACY_BACK, OnPrivacyBack);
        NBPrivacyManager.instance.InitEvent();
        NBCombineBridgeManager.instance.InitEvent();
        NBAntiAddictionManager.instance.InitEvent();
    }

    /// <summary>
    /// The host's managers own the callback object names here, so no recorders may take them. The
    /// base constructor reads this before the constructor body above runs, which works because the
    /// value depends on no field.
    /// </summary>
    protected override bool RecordsAnswers => false;

    private static NBCombineBridgeManager Combine => NBCombineBridgeManager.instance;

    /// <summary>
    /// The listener, the Lua state, the cached facade and the login flag are reachable through
    /// statics and would outlive the test. They are released first, while the runtime that the base
    /// class disposes is still there.
    /// </summary>
    public override void Dispose()
    {
        EventDispatcher.GameWorld.RemoveEventListener(ControllerCommand.CMD_PRIVACY_BACK, OnPrivacyBack);
        LuaManager.Instance.mLua?.Dispose();
        LuaManager.Instance.mLua = null;
        LuaManager.Instance.mApplicationFacade = null;
        ResManager.instance.luaCache.Clear();
        UserCenter.instance.luaInit = false;
        SdkLayer.Reset();
        base.Dispose();
    }

    [Fact]
    public void A_player_consents_logs_in_pays_switches_to_a_minor_and_is_held_to_the_limits()
    {
        NBPrivacyManager.instance.Start();
        Press(ConsentDialog.Title, ConsentDialog.Agree);
        // The consent answer travels through the module and the privacy manager before the
        // listener hears of it, hence the wait for exactly one entry.
        Assert.True(Run.StepUntilWithWallClock(() => _bus.Count == 1, TimeSpan.FromSeconds(10)), "consent did not release the boot");

        // The init answer arrives a frame after the init request; a login asked for before it only repeats the init.
        Run.StepFrames(3);
        Combine.DoLogin();
        Press(LoginDialog.Title, LoginDialog.Guest);
        Assert.True(Run.StepUntilWithWallClock(() => Combine.hasLogin, TimeSpan.FromSeconds(10)), "no login");

        // Payments need a verified identity: the prompt after the login verifies an adult.
        var verify = DialogTitled(RealNameDialog.Title);
        verify.GetInput(RealNameDialog.NameCaption).Text = "张三";
        verify.GetInput(RealNameDialog.NumberCaption).Text = IdentityAged(30);
        verify.GetButton(RealNameDialog.Verify).Press();
        // The login success is the first notification and the real-name result the second, so a
        // count of two means both have arrived.
        Assert.True(Run.StepUntilWithWallClock(() => Received().Count == 2, TimeSpan.FromSeconds(10)), "no real-name result");
        Assert.Equal("SDK_CHECK_REAL_NAME_RESULT record", Received()[1]);
        var guest = Combine.loginInfo;
        // Asking the service who owns the token shows that the host kept a working session and not
        // merely some text.
        Assert.Equal(guest.openId, Sync(Client.VerifyTokenAsync(guest.token)).Data!.OpenId);
        Assert.Equal("CMD_ON_NBSDK_LOGIN_SUCCESS", Received()[0]);

        // The three choices must reach the scripts as different codes: 1 for paid, 2 for cancelled
        // and 4 for closed without a result.
        var paid = Pay("g-1", PaymentDialog.Pay);
        var cancelled = Pay("g-2", PaymentDialog.Cancel);
        var open = Pay("g-3", PaymentDialog.CloseWithoutResult);
        Assert.StartsWith("CMD_SDK_PAY_RETURN 1 order:", paid, StringComparison.Ordinal);
        Assert.EndsWith("/g-1", paid, StringComparison.Ordinal);
        Assert.StartsWith("CMD_SDK_PAY_RETURN 2 order:", cancelled, StringComparison.Ordinal);
        Assert.StartsWith("CMD_SDK_PAY_RETURN 4 order:", open, StringComparison.Ordinal);
        // Takes the service's order id out of the text: "CMD_SDK_PAY_RETURN 1 order:A7/g-1" gives
        // "A7/g-1" after the first split and "A7" after the second.
        var orderId = paid.Split("order:")[1].Split('/')[0];
        Assert.Equal("paid", Sync(Client.GetOrderAsync(guest.token, orderId)).Data!.State);

        // A twelve-year-old's account, verified through the service, takes over the session.
        var minor = Sync(Client.RegisterAsync("minor", Password)).Data!;
        // Verified directly at the service before the switch, so the login answer already carries
        // the age and no real-name prompt has to be handled.
        Assert.True(Sync(Client.VerifyRealNameAsync(minor.Token, "李四", IdentityAged(12))).IsOk);
        Combine.DoSwitchAccount();
        var dialog = DialogTitled(LoginDialog.SwitchTitle);
        dialog.GetInput(LoginDialog.NameCaption).Text = "minor";
        dialog.GetInput(LoginDialog.PasswordCaption).Text = Password;
        dialog.GetButton(LoginDialog.SignIn).Press();
        // The host was logged in already, so hasLogin would say nothing here; the changed open id
        // is what marks the switch.
        Assert.True(Run.StepUntilWithWallClock(() => Combine.loginInfo.openId == minor.OpenId, TimeSpan.FromSeconds(10)), "no switch");
        Assert.Equal("12", Combine.loginInfo.identityAge);
        // Scripts hear of a switch as a logout followed by a login, in that order.
        Assert.Equal(["CMD_ON_NBSDK_LOGOUT_SUCCESS", "CMD_ON_NBSDK_LOGIN_SUCCESS"], Received()[^2..]);

        // One amount on each side of the twelve-year-old's limit: 30 is allowed and 80 is refused.
        NBAntiAddictionManager.instance.LimitPay("r1", "1", minor.OpenId, "30");
        NBAntiAddictionManager.instance.LimitPay("r1", "1", minor.OpenId, "80");
        Assert.True(Run.StepUntilWithWallClock(() => Received().Count(n => n.StartsWith("CMD_SDK_PAY_LIMIT_RETURN", StringComparison.Ordinal)) == 2, TimeSpan.FromSeconds(10)), "no limit answers");
        // The two checks run side by side, so their answers may come in either order.
        Assert.Equal(["CMD_SDK_PAY_LIMIT_RETURN false amount:80", "CMD_SDK_PAY_LIMIT_RETURN true amount:30"], Received()[^2..].Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Pays one order, presses the given button and returns the notification it caused. The count
    /// taken beforehand tells the new notification from those of earlier payments, so payments must
    /// run one at a time.
    /// </summary>
    private string Pay(string gameOrderId, string choice)
    {
        var before = Received().Count;
        Combine.DoPay("r1", "Ann", "3", "1", "星辰一区", "gems_60", "60 gems", "6", gameOrderId, PaySignType.md5);
        Press(PaymentDialog.Title, choice);
        Assert.True(Run.StepUntilWithWallClock(() => Received().Count > before, TimeSpan.FromSeconds(10)), "no pay answer for " + gameOrderId);
        return Received()[^1];
    }

    /// <summary>
    /// Copies the facade's list out of Lua afresh on each call, so a result does not grow
    /// afterwards. Lua arrays start at 1, hence the range from 1 to the length.
    /// </summary>
    private List<string> Received()
    {
        var table = (LuaTable)LuaManager.Instance.mLua!.DoString("return Facade.Instance().received")!;
        return Enumerable.Range(1, (int)table.Length).Select(i => (string)table.Get(i)!).ToList();
    }

    private object? OnPrivacyBack(object?[] args)
    {
        _bus.Add("CMD_PRIVACY_BACK");
        return null;
    }
}

/*
 * Drives the shop, notice and settings overlays in a running game client: Lua presses the
 * controls, and the results are read back from scene labels, Lua proxies, the list of SDK calls
 * and the stored preferences. The purchase tests start in the lobby through InLobbyAsync, while
 * the notice and settings tests stay at the login screen. Replies arrive over several frames, so
 * each test steps the game until a mediator, state or text appears and only then asserts.
 */
using Engine.Services;
using Host.Audio;
using Host.Shell;

namespace Host.Tests.Game;

/// <summary>The lobby's overlays: the shop's payment through the SDK, the notice, the settings.</summary>
public sealed class OverlayTests
{
    private const string Facade = "Facade.Instance()";

    [Theory]
    [InlineData(true, 1, "paid", "支付成功")]
    [InlineData(true, 2, "cancelled", "支付已取消")]
    [InlineData(true, 4, "pending", "支付结果确认中")]
    [InlineData(false, 1, "limited", "未成年人支付受限：monthly cap reached")]
    public async Task A_purchase_asks_the_pay_limit_first_and_pays_only_when_allowed(bool allowed, int outcome, string state, string status)
    {
        // The refused row still passes outcome 1, which the first row shows would end as 'paid'.
        // Ending as 'limited' therefore shows that the limit check alone decided it.
        await using var game = await InLobbyAsync(payAllowed: allowed, payOutcome: outcome);
        game.Lua($"{Facade}:OpenOverlay('Shop')");
        game.StepUntilLua($"{Facade}:HasMediator('ShopMediator')");
        Assert.Equal("60 宝石  6 元", TextOf("Shop", "Product1/Label"));
        Assert.Equal("300 宝石  30 元", TextOf("Shop", "Product2/Label"));

        game.Lua($"{Facade}:RetrieveMediator('ShopMediator'):Find('Product1', Button):Press()");
        game.StepUntilLua($"{Facade}:HasMediator('ConfirmMediator')");
        Assert.Equal("用 6 元购买 60 宝石？", TextOf("Confirm", "Body"));
        // Asking for confirmation must not reach the SDK yet: the only call so far is the login
        // made on the way into the lobby.
        Assert.Equal(["DoLogin"], game.SdkCalls());
        game.Lua($"{Facade}:RetrieveMediator('ConfirmMediator'):Find('YesButton', Button):Press()");
        game.StepUntilLua($"{Facade}:RetrieveProxy('PaymentProxy').state == '{state}'");
        Assert.False(game.LuaTrue($"{Facade}:HasMediator('ConfirmMediator')"));
        Assert.Equal(status, TextOf("Shop", "Status"));

        // The comparison is ordered, so the limit check has to come before the payment. For 60
        // gems at 6 yuan the calls are LimitPay 6, then DoPay gems_60 6; a refusal stops after the
        // first.
        string[] expected = allowed ? ["LimitPay 6", "DoPay gems_60 6"] : ["LimitPay 6"];
        Assert.Equal(expected, game.SdkCalls().Where(c => c != "DoLogin"));
    }

    [Fact]
    public async Task A_second_purchase_waits_for_the_first()
    {
        await using var game = await InLobbyAsync();
        // There is no wait between these calls, so the first purchase is still unsettled when the
        // second is asked for. Adding one here could let it settle and change the answer.
        Assert.True(game.LuaTrue($"{Facade}:RetrieveProxy('PaymentProxy'):Buy('gems_300')"));
        Assert.False(game.LuaTrue($"{Facade}:RetrieveProxy('PaymentProxy'):Buy('gems_60')"));
        Assert.False(game.LuaTrue($"{Facade}:RetrieveProxy('PaymentProxy'):Buy('no_such_product')"));
        game.StepUntilLua($"{Facade}:RetrieveProxy('PaymentProxy').state == 'paid'");
        // Only the accepted purchase leaves calls behind, with its own price of 30.
        Assert.Equal(["LimitPay 30", "DoPay gems_300 30"], game.SdkCalls().Where(c => c != "DoLogin"));
    }

    [Theory]
    [InlineData(true, "欢迎来到本地服务器 sprite[star]\n祝你玩得开心 sprite[smile]")]
    [InlineData(false, "暂时无法获取公告")]
    public async Task The_notice_shows_the_service_text_or_says_it_is_unavailable(bool rightSecret, string body)
    {
        await using var game = await GameClient.StartAsync(noticeSecret: rightSecret ? null : "not-the-secret");
        game.StepUntil(() => game.InitPanelClosed, "the login screen did not open");
        game.Lua($"{Facade}:OpenOverlay('Notice')");
        game.StepUntilLua($"{Facade}:HasMediator('NoticeMediator')");
        // The overlay opens with a loading text, so a registered mediator is not enough. Any other
        // text ends the wait, whether the notice or the failure message.
        game.StepUntil(() => TextOf("Notice", "Body") != "正在获取公告……", "the notice did not arrive");
        Assert.Equal(body, TextOf("Notice", "Body"));
        // On failure the proxy's text stays nil, read here as null; the apology exists only in the
        // label.
        Assert.Equal(rightSecret ? body : null, game.Lua($"return {Facade}:RetrieveProxy('NoticeProxy').text"));
    }

    [Fact]
    public async Task Settings_are_clamped_kept_in_the_preferences_and_heard_at_once()
    {
        await using var game = await GameClient.StartAsync();
        game.StepUntil(() => game.InitPanelClosed, "the login screen did not open");
        var audio = AudioManager.instance!;
        // The fade has to finish at 0.8 first, or it could still be moving the volume when 0.25 is
        // checked below.
        game.StepUntil(() => audio.curBGM == "bgm_title" && audio.bgm!.Volume == 0.8f, "the title music did not fade in to the first start's volume");
        game.Lua($"{Facade}:OpenOverlay('Settings')");
        game.StepUntilLua($"{Facade}:HasMediator('SettingsMediator')");
        // Music is set through the overlay's control and sound through the proxy, where 1.5 is out
        // of range and must be stored as 1.
        game.Lua($"{Facade}:RetrieveMediator('SettingsMediator').music.Value = 0.25");
        game.Lua($"{Facade}:RetrieveProxy('SettingsProxy'):SetSoundVolume(1.5)");
        game.Lua($"{Facade}:RetrieveMediator('SettingsMediator'):Find('LanguageButton', Button):Press()");
        Assert.Equal(0.25f, Preferences.GetFloat(AudioPreferences.PREFS_KEY_FLOAT_VOLUME_BGM));
        Assert.Equal(1f, Preferences.GetFloat(AudioPreferences.PREFS_KEY_FLOAT_VOLUME_SOUND));
        Assert.Equal(0.25f, audio.bgm!.Volume);
        // Looks in the file on disk, because the reads above could be answered from memory.
        Assert.Contains(AudioPreferences.PREFS_KEY_FLOAT_VOLUME_BGM, File.ReadAllText(Path.Combine(Engine.Services.Application.PersistentDataPath, PreferenceStore.FileName)), StringComparison.Ordinal);
        Assert.Equal("en", Preferences.GetString("game.language"));
        Assert.Equal("Language: English", TextOf("Settings", "LanguageButton/Label"));
        // The login page was already open under the overlay, so its label must change language in
        // place.
        Assert.Equal("Log in", TextOf("Login", "LoginButton/Label"));

        // The back key closes the overlay and leaves the page.
        LuaManager.Instance.SendNotification("CMD_CLOSE_TOP");
        Assert.False(game.LuaTrue($"{Facade}:HasMediator('SettingsMediator')"));
        LuaManager.Instance.SendNotification("CMD_CLOSE_TOP");
        // With no overlay left, the second close must not remove the page itself.
        Assert.True(game.LuaTrue($"{Facade}:HasMediator('LoginMediator')"));
    }

    /// <summary>
    /// The scripted SDK goes in before the walk, since the login on the way is one of its recorded
    /// calls. The defaults allow the payment and settle it as 'paid'.
    /// </summary>
    private static async Task<GameClient> InLobbyAsync(bool payAllowed = true, int payOutcome = 1)
    {
        var game = await GameClient.StartAsync();
        game.UseScriptedSdk(payAllowed, payOutcome);
        game.WalkIntoLobby("Cai");
        return game;
    }

    /// <summary>
    /// The screen must already be open: a missing object or label throws here instead of giving an
    /// empty text.
    /// </summary>
    private static string TextOf(string screen, string path) =>
        Engine.Scene.SceneObject.Find("GameUI/" + screen)!.Transform.Find(path)!.SceneObject.GetComponent<Engine.UI.Label>()!.Text;
}

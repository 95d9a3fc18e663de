/*
 * Drives the desktop SDK through named module calls, as the game client does, and checks what
 * comes back. Getters return their value straight from the call, while product queries and the
 * exit dialog reply later through a named callback whose fields are read as data. The hooks give
 * no answer to check, so their test reads the captured log instead. The update test starts local
 * services that publish a chosen version, then follows the store's dialog until it is closed.
 */
using DevStack.Services;
using Host.Sdk.Partners;
using Platform.Desktop.Dialogs;
using Platform.Desktop.Sdk;

namespace Platform.Desktop.Tests.Sdk;

/// <summary>Products, exit, the getters, the hooks recorded to the log, and the store's update prompt against the local services.</summary>
public sealed class ServicesTests : SdkFlowFixture
{
    /// <summary>
    /// With a list the answer keeps the asked order, so "pass,gems_60" puts pass first. An empty
    /// string is sent as no argument at all and yields all three products.
    /// </summary>
    [Theory]
    [InlineData("pass,gems_60", new[] { "pass", "gems_60" })]
    [InlineData("", new[] { "gems_60", "gems_600", "pass" })]
    public void Products_come_from_the_publisher_service_in_the_asked_order(string products, string[] expected)
    {
        Call(CombineModule.ModuleName, "queryLocalProducts", products.Length == 0 ? null : Json(("products", products)));
        var answer = Answer("NBCombineQueryLocalProductsCallback");

        Assert.Equal("0", answer["status"].ToString());
        var list = answer["data"]["local_product_infos"].GetList()!;
        Assert.Equal(expected, list.Select(p => p["product_id"].ToString()));
        // Both cases include gems_60, so its full details are checked whichever list was asked
        // for.
        var gems = list.Single(p => p["product_id"].ToString() == "gems_60");
        Assert.Equal(("60钻石", "a handful", "6.00", "¥6.00", "CNY"), (gems["title"].ToString(), gems["desc"].ToString(), gems["price"].ToString(), gems["format_price"].ToString(), gems["currency_code"].ToString()));
    }

    [Theory]
    [InlineData("退出", "0")]
    [InlineData("继续游戏", "1")]
    public void The_exit_confirmation_answers_whether_to_quit(string button, string status)
    {
        Call(CombineModule.ModuleName, "doExitGame");
        Press("退出游戏", button);

        Assert.Equal(status, Answer("NBCombineExitGameCallback")["status"].ToString());
    }

    [Fact]
    public void Getters_return_the_configured_ids_and_hooks_are_recorded_to_the_log()
    {
        using var log = new LogCapture();
        // The log capture is opened before these calls, so an error logged by a getter also fails
        // the final check.
        Assert.Equal(("desktop", "8", Engine.Services.DeviceInfo.UniqueIdentifier), (Call(CombineModule.ModuleName, "getAppId"), Call(CombineModule.ModuleName, "getChannelId"), Call(CombineModule.ModuleName, "getDeviceId")));

        Call(CombineModule.ModuleName, "doCollectInfo", Json(("method", "levelUp"), ("playerId", "1001")));
        Call(CombineModule.ModuleName, "doADTrackingReport", Json(("event", "START"), ("params", "")));
        Call(ServiceModule.ModuleName, "afterEnterGame", Json(("gameVersion", "1.0"), ("serverId", "s1")));

        Assert.Contains(log.Lines, l => l.Text.Contains("levelUp", StringComparison.Ordinal) && l.Text.Contains("1001", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Text.Contains("START", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Text.Contains("afterEnterGame", StringComparison.Ordinal) && l.Text.Contains("s1", StringComparison.Ordinal));
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData("1.0.0", "当前已是最新版本 1.0.0")]
    [InlineData("1.2.0", "发现新版本 1.2.0（当前版本 1.0.0），请前往商店更新")]
    public void The_update_prompt_says_whether_the_local_services_publish_a_newer_client(string published, string text)
    {
        var local = Own(Sync(LocalServices.StartAsync(new LocalServicesOptions
        {
            ContentRoot = NewFolder("content"),
            AnalyticsFolder = NewFolder("analytics"),
            LatestClientVersion = published,
        })));
        // The address is known only once the services run, and it is set before the client starts.
        VersionCheckUrl = new Uri(local.ClientVersionUrl);
        StartClient();
        var dismissed = false;

        AppStoreSdk.Current!.ShowUpdatePrompt(() => dismissed = true);
        var dialog = DialogTitled(UpdatePromptDialog.Title);
        // The verdict does not have to be there when the dialog opens, so the run is stepped for
        // up to ten seconds of real time. On a timeout the failure shows the texts the dialog had.
        Assert.True(Run.StepUntilWithWallClock(() => dialog.Texts.Contains(text), TimeSpan.FromSeconds(10)), string.Join(" | ", dialog.Texts));
        // Showing the verdict must not count as dismissal; the callback belongs to the Close
        // button.
        Assert.False(dismissed);

        dialog.GetButton(UpdatePromptDialog.Close).Press();
        Assert.True(dismissed);
        Assert.Null(DialogLayer.Top);
    }

    /// <summary>
    /// Parts compare as numbers: 1.10.0 beats 1.9.3 because 10 &gt; 9, though plain text order
    /// would say otherwise. A missing part equals zero, so 1.2 is not newer than 1.2.0, and an
    /// unreadable version such as "beta" is never offered.
    /// </summary>
    [Theory]
    [InlineData("1.10.0", "1.9.3", true)]
    [InlineData("1.2", "1.2.0", false)]
    [InlineData("2", "1.9", true)]
    [InlineData("beta", "1.0.0", false)]
    public void Versions_compare_part_by_part(string candidate, string running, bool newer) =>
        Assert.Equal(newer, UpdatePromptDialog.IsNewer(candidate, running));
}

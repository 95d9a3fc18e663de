/*
 * Feeds JSON answers to the combine receiver and checks which handler of the NBCombineBridge
 * facade runs and with what values. Each test fills the slots it needs with lambdas that append a
 * label to _handled, sends an answer through the host, and compares the complete list, so a wrong
 * or additional handler call fails too. Unreadable answers must reach no handler and leave an
 * error naming the method. The handlers are expected to have run by the time Answer returns.
 */
using Host.Sdk;
using Host.Sdk.Combine;

namespace Host.Tests.Sdk.Combine;

/// <summary>The answer receiver sorts each answer by its status into the facade's handlers.</summary>
public sealed class CombineCallbackTests : IDisposable
{
    private const string Receiver = "NBCombineBridgeCallback";

    /// <summary>
    /// These answers go to C# handlers, so the host is created without scripts.
    /// </summary>
    private readonly SdkHost _host = new(scripts: false);
    /// <summary>
    /// xUnit creates a new instance for every case, so this list starts empty and holds just the
    /// calls of one answer.
    /// </summary>
    private readonly List<string> _handled = [];
    private readonly INBCombine _facade = NBCombineBridge.Instance;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The status counts as zero when its text is exactly "0", whether sent as a string or as a
    /// number. "00", true and an absent status all pass False instead of being rejected.
    /// </summary>
    [Theory]
    [InlineData("NBCombineInitCallback", @"{""status"":""0""}", "init True")]
    [InlineData("NBCombineInitCallback", @"{""status"":0}", "init True")]
    [InlineData("NBCombineInitCallback", @"{""status"":""1""}", "init False")]
    [InlineData("NBCombineLogoutCallback", @"{""status"":""0""}", "logout True")]
    [InlineData("NBCombineLogoutCallback", @"{""status"":true}", "logout False")]
    [InlineData("NBCombineLogoutCallback", "{}", "logout False")]
    [InlineData("NBCombineExitGameCallback", @"{""status"":""0""}", "exit True")]
    [InlineData("NBCombineExitGameCallback", @"{""status"":""00""}", "exit False")]
    public void FlagAnswersPassWhetherTheStatusIsZero(string method, string answer, string handled)
    {
        // All three slots are filled, so an answer routed to the wrong one would show up under the
        // wrong label.
        _facade.InitCallback = b => _handled.Add($"init {b}");
        _facade.LogoutCallback = b => _handled.Add($"logout {b}");
        _facade.ExitGameCallback = b => _handled.Add($"exit {b}");

        _host.Answer(Receiver, method, answer);

        Assert.Equal([handled], _handled);
    }

    /// <summary>
    /// 0 is success, 10002 is a cancel, and other statuses, even an absent one, count as failed. A
    /// numeric 10002 sorts like the text, and absent members reach the handler as empty text.
    /// Cancel and failed need no data object.
    /// </summary>
    [Theory]
    [InlineData(@"{""status"":""0"",""message"":""ok"",""data"":{}}", "success")]
    [InlineData(@"{""status"":""10002"",""message"":""closed""}", "cancel 10002 closed")]
    [InlineData(@"{""status"":""10001"",""message"":""bad password""}", "failed 10001 bad password")]
    [InlineData(@"{""status"":10002}", "cancel 10002 ")]
    [InlineData(@"{""message"":""no status""}", "failed  no status")]
    public void LoginAnswersAreSortedByStatus(string answer, string handled)
    {
        _facade.LoginCallback = new NBCombineLoginCallback
        {
            successCallback = _ => _handled.Add("success"),
            cancelCallback = c => _handled.Add($"cancel {c.status} {c.message}"),
            failedCallback = c => _handled.Add($"failed {c.status} {c.message}"),
        };

        _host.Answer(Receiver, "NBCombineLoginCallback", answer);

        Assert.Equal([handled], _handled);
    }

    [Fact]
    public void ALoginSuccessCarriesEveryDataMember()
    {
        LoginSuccessInfo? seen = null;
        _facade.LoginCallback = new NBCombineLoginCallback { successCallback = info => seen = info };

        // The status and message come from the outer object and the remaining values from data.
        // The age is sent as the number 18 and must arrive as the text "18".
        _host.Answer(Receiver, "NBCombineLoginCallback", """
            {"status":"0","message":"welcome","data":{"uuid":"u1","open_id":"o2","token":"t3","user_id":"us4",
             "union_id":"un5","channel_id":"c6","identity_birthday":"20000101","identity_age":18,
             "payment_code":"pay8","passport_code":"pp9"}}
            """);

        var info = Assert.NotNull(seen);
        Assert.Equal(
            ("u1", "0", "welcome", "o2", "t3", "us4", "un5", "c6", "20000101", "18", "pay8", "pp9"),
            (info.uuid, info.status, info.message, info.openId, info.token, info.userId, info.unionId, info.channelId, info.identityBirthday, info.identityAge, info.paymentCode, info.passportCode));
    }

    /// <summary>
    /// 0 is success, 11003 cancel and 11005 unknown. The neighbouring 11004, a 1 and an empty
    /// status fall through to failed. All four outcomes carry the order ids from data.
    /// </summary>
    [Theory]
    [InlineData("0", "success")]
    [InlineData("11003", "cancel")]
    [InlineData("11005", "unknown")]
    [InlineData("11004", "failed")]
    [InlineData("1", "failed")]
    [InlineData("", "failed")]
    public void PayAnswersAreSortedByStatusAndCarryBothOrderIds(string status, string handled)
    {
        _facade.PayCallback = new NBCombinePayCallback
        {
            successCallback = p => _handled.Add($"success {Describe(p)}"),
            cancelCallback = p => _handled.Add($"cancel {Describe(p)}"),
            failedCallback = p => _handled.Add($"failed {Describe(p)}"),
            unknownCallback = p => _handled.Add($"unknown {Describe(p)}"),
        };

        _host.Answer(Receiver, "NBCombinePayCallback", $$$"""{"status":"{{{status}}}","message":"m","data":{"order_id":"sdk-1","game_order_id":"game-2"}}""");

        Assert.Equal([$"{handled} {status}|m|sdk-1|game-2"], _handled);
    }

    /// <summary>
    /// 0 is success with birthday and age, and 13001 is unverified with the total and remaining
    /// time; both read data. 13002 is a cancel, 13003 goes to failed, and these two get by with
    /// status and message.
    /// </summary>
    [Theory]
    [InlineData(@"{""status"":""0"",""message"":""done"",""data"":{""identity_birthday"":""20100305"",""identity_age"":""15""}}", "success 0|done|20100305|15")]
    [InlineData(@"{""status"":""13001"",""message"":""guest"",""data"":{""total_time"":""3600"",""remain_time"":""120""}}", "unverified 13001|guest|3600|120")]
    [InlineData(@"{""status"":""13002"",""message"":""closed""}", "cancel 13002|closed")]
    [InlineData(@"{""status"":""13003"",""message"":""bad id""}", "failed 13003|bad id")]
    public void RealNameAnswersAreSortedByStatus(string answer, string handled)
    {
        _facade.RealNameCallback = new NBCombineRealNameCallback
        {
            successCallback = r => _handled.Add($"success {r.status}|{r.message}|{r.identityBirthday}|{r.identityAge}"),
            unRealNameCallback = u => _handled.Add($"unverified {u.status}|{u.message}|{u.totalTime}|{u.remainTime}"),
            cancelRealNameCallback = c => _handled.Add($"cancel {c.status}|{c.message}"),
            failedCallback = c => _handled.Add($"failed {c.status}|{c.message}"),
        };

        _host.Answer(Receiver, "NBCombineRealNameCallback", answer);

        Assert.Equal([handled], _handled);
    }

    /// <summary>
    /// The second product has only an id and a numeric price, so its other fields are empty and it
    /// prints as "p2///12//". A product member that is absent or not an array still means success,
    /// with an empty list; a failure needs no data at all.
    /// </summary>
    [Theory]
    [InlineData("""{"status":"0","message":"ok","data":{"local_product_infos":[{"product_id":"p1","title":"Gems","desc":"60 gems","price":"6","format_price":"¥6.00","currency_code":"CNY"},{"product_id":"p2","price":12}]}}""", "success ok p1/Gems/60 gems/6/¥6.00/CNY;p2///12//")]
    [InlineData("""{"status":"0","message":"ok","data":{"local_product_infos":"none"}}""", "success ok ")]
    [InlineData("""{"status":"0","message":"ok","data":{}}""", "success ok ")]
    [InlineData("""{"status":"2","message":"store offline"}""", "failed 2 store offline")]
    public void ProductAnswersListEveryProductInArrayOrder(string answer, string handled)
    {
        _facade.QueryLocalProductsCallback = new NBCombineQueryLocalProductsCallback
        {
            successCallback = p => _handled.Add($"success {p.message} " + string.Join(";", p.localProductInfos.Select(i => $"{i.productId}/{i.title}/{i.desc}/{i.price}/{i.formatPrice}/{i.currencyCode}"))),
            failedCallback = c => _handled.Add($"failed {c.status} {c.message}"),
        };

        _host.Answer(Receiver, "NBCombineQueryLocalProductsCallback", answer);

        Assert.Equal([handled], _handled);
    }

    /// <summary>
    /// Besides broken JSON and an array root, these answers lack the data object their status calls
    /// for, or hold text in its place. Even a cancelled payment needs data, unlike a cancelled
    /// login, because its handler receives the order ids.
    /// </summary>
    [Theory]
    [InlineData("NBCombineLoginCallback", "not json")]
    [InlineData("NBCombineLoginCallback", @"[""status"",""0""]")]
    [InlineData("NBCombineLoginCallback", @"{""status"":""0""}")]
    [InlineData("NBCombineLoginCallback", @"{""status"":""0"",""data"":""text""}")]
    [InlineData("NBCombinePayCallback", @"{""status"":""11003""}")]
    [InlineData("NBCombineRealNameCallback", @"{""status"":""13001""}")]
    [InlineData("NBCombineQueryLocalProductsCallback", @"{""status"":""0""}")]
    [InlineData("NBCombineInitCallback", "")]
    public void AnAnswerThatDoesNotReadIsLoggedAndDropped(string method, string answer)
    {
        // With recorders in the slots, an empty list proves that no handler ran; with empty slots
        // the check would pass regardless.
        InstallRecordersEverywhere();
        using var log = new LogCapture();

        _host.Answer(Receiver, method, answer);

        Assert.Empty(_handled);
        Assert.Contains(log.Errors, e => e.Contains(method, StringComparison.Ordinal));
    }

    [Fact]
    public void EmptySlotsPausePagesAndBindAnswersDoNothing()
    {
        using var log = new LogCapture();
        // No handlers are installed at this point, so each answer must pass quietly, without an
        // exception or a logged error.
        foreach (var method in new[] { "NBCombineInitCallback", "NBCombineLoginCallback", "NBCombineLogoutCallback", "NBCombinePayCallback", "NBCombineExitGameCallback", "NBCombineRealNameCallback", "NBCombineQueryLocalProductsCallback", "NBCombineBindCallback", "NBCombinePausePageCallback" })
        {
            _host.Answer(Receiver, method, @"{""status"":""0"",""data"":{}}");
        }

        // Pause page and bind answers must stay without effect even when the other slots are
        // filled; the bind slot is not filled by the helper and has to remain null.
        InstallRecordersEverywhere();
        _host.Answer(Receiver, "NBCombinePausePageCallback", @"{""status"":""0""}");
        _host.Answer(Receiver, "NBCombineBindCallback", @"{""status"":""0""}");

        Assert.Empty(log.Errors);
        Assert.Empty(_handled);
        Assert.Null(_facade.BindCallback);
    }

    /// <summary>
    /// Flattens a payment to one line so that the four pay handlers can be compared by label and
    /// values together.
    /// </summary>
    private static string Describe(PayInfo p) => $"{p.status}|{p.message}|{p.orderId}|{p.gameOrderId}";

    /// <summary>
    /// Fills every slot except BindCallback. The recorder takes an object, so one local function
    /// serves the bool callbacks and all the info types alike. A new slot has to be added here, or
    /// the dropped-answer test will not notice calls to it.
    /// </summary>
    private void InstallRecordersEverywhere()
    {
        void Handled(object? _) => _handled.Add("handled");
        _facade.InitCallback = b => Handled(b);
        _facade.LoginCallback = new NBCombineLoginCallback { successCallback = i => Handled(i), cancelCallback = i => Handled(i), failedCallback = i => Handled(i) };
        _facade.PayCallback = new NBCombinePayCallback { successCallback = i => Handled(i), cancelCallback = i => Handled(i), failedCallback = i => Handled(i), unknownCallback = i => Handled(i) };
        _facade.RealNameCallback = new NBCombineRealNameCallback { successCallback = i => Handled(i), unRealNameCallback = i => Handled(i), cancelRealNameCallback = i => Handled(i), failedCallback = i => Handled(i) };
        _facade.QueryLocalProductsCallback = new NBCombineQueryLocalProductsCallback { successCallback = i => Handled(i), failedCallback = i => Handled(i) };
    }
}

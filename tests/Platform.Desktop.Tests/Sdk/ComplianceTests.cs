/*
 * Plays the real-name, play-time and payment-limit flows from login to the answers the host
 * receives. A test logs in through the dialogs, calls a module function by name and reads the
 * answer by its callback method. Verification is answered on one of two callbacks:
 * NBCombineRealNameCallback for the prompt after login and the account centre,
 * NBANRealNameCallback for the anti-addiction module. The service's clock is set by the tests, so
 * no play time has to pass for real.
 */
using Platform.Desktop.Dialogs;
using Platform.Desktop.Publisher;
using Platform.Desktop.Sdk;

namespace Platform.Desktop.Tests.Sdk;

public sealed class ComplianceTests : SdkFlowFixture
{
    /// <summary>
    /// Verifying at the login prompt has to be enough for the module too: its own realName call
    /// then answers at once and leaves no dialog open.
    /// </summary>
    [Fact]
    public void The_prompt_after_login_verifies_a_twelve_year_old_and_the_module_then_answers_verified_without_a_dialog()
    {
        LogIn("kid", LoginDialog.Register);
        var prompt = DialogTitled(RealNameDialog.Title);
        var number = IdentityAged(12);
        prompt.GetInput(RealNameDialog.NameCaption).Text = "李四";
        prompt.GetInput(RealNameDialog.NumberCaption).Text = number;
        prompt.GetButton(RealNameDialog.Verify).Press();

        var answer = Answer("NBCombineRealNameCallback");
        Assert.Equal("0", answer["status"].ToString());
        // Characters 6 to 13 of an identity number hold the birth date as year, month and day. A
        // number with 20140501 there has to come back as 2014-05-01, so the expected birthday
        // comes from the number itself and not from a fixed date.
        Assert.Equal(("12", $"{number[6..10]}-{number[10..12]}-{number[12..14]}"), (answer["data"]["identity_age"].ToString(), answer["data"]["identity_birthday"].ToString()));

        Call(AntiAddictionModule.ModuleName, "realName", Json(("unionId", ""), ("openId", ""), ("identityBirthday", ""), ("identityAge", ""), ("scene", "login")));
        Assert.Equal("0", Answer("NBANRealNameCallback")["status"].ToString());
        Assert.Null(DialogLayer.Top);
    }

    [Fact]
    public void A_wrong_check_digit_shows_the_services_message_and_cancelling_answers_cancelled()
    {
        LogIn("kid", LoginDialog.Register);
        var prompt = DialogTitled(RealNameDialog.Title);
        var number = IdentityAged(12);
        // Keeps the first 17 characters and swaps the last for a different one: a 1 becomes 2,
        // anything else, X included, becomes 1. Only one check character fits the first 17, so the
        // result is wrong whatever number was generated.
        var wrongCheck = number[..17] + (number[17] == '1' ? '2' : '1');
        prompt.GetInput(RealNameDialog.NameCaption).Text = "李四";
        prompt.GetInput(RealNameDialog.NumberCaption).Text = wrongCheck;
        prompt.GetButton(RealNameDialog.Verify).Press();

        Assert.Equal("身份证号码不正确", ErrorOf(prompt));
        // A rejected number shows its error in the dialog and sends the host nothing. The dialog
        // stays open for another try, and only cancelling ends the flow with an answer.
        Assert.Empty(AnswersTo("NBCombineRealNameCallback"));
        prompt.GetButton(RealNameDialog.Cancel).Press();
        Assert.Equal(PublisherStatusCodes.RealNameCancelled, Answer("NBCombineRealNameCallback")["status"].ToString());
    }

    [Fact]
    public void Postponing_answers_unverified_with_the_play_time_and_the_module_asks_again_until_verified()
    {
        LogIn("kid", LoginDialog.Register);
        Press(RealNameDialog.Title, RealNameDialog.Later);
        var postponed = Answer("NBCombineRealNameCallback");
        Assert.Equal(PublisherStatusCodes.RealNameRequired, postponed["status"].ToString());
        // Without a known age there is no play time to report, yet both fields are still sent, as
        // zeros.
        Assert.Equal(("0", "0"), (postponed["data"]["total_time"].ToString(), postponed["data"]["remain_time"].ToString()));

        Call(AntiAddictionModule.ModuleName, "antiAddiction", Json(("scene", "login")));
        Assert.Equal(PublisherStatusCodes.RealNameRequired, Answer("NBANAntiAddictionCallback")["status"].ToString());

        Call(AntiAddictionModule.ModuleName, "realName", Json(("scene", "login")));
        var dialog = DialogTitled(RealNameDialog.Title);
        // When the module itself asks, verification can't be put off: the dialog has no such
        // button, and GetButton throws for a caption it doesn't find.
        Assert.Throws<KeyNotFoundException>(() => dialog.GetButton(RealNameDialog.Later));
        dialog.GetInput(RealNameDialog.NameCaption).Text = "李四";
        dialog.GetInput(RealNameDialog.NumberCaption).Text = IdentityAged(30);
        dialog.GetButton(RealNameDialog.Verify).Press();
        Assert.Equal("0", Answer("NBANRealNameCallback")["status"].ToString());
    }

    [Fact]
    public void The_account_centre_offers_verification_to_an_unverified_account_and_shows_the_age_after_it()
    {
        LogIn("grown-up", LoginDialog.Register);
        Press(RealNameDialog.Title, RealNameDialog.Later);
        // Takes the answer to the postponement here, so that the later read of the same callback
        // gets the one sent by the verification.
        Answer("NBCombineRealNameCallback");

        Call(CombineModule.ModuleName, "doUserCenter");
        Press(AccountCenterDialog.Title, AccountCenterDialog.VerifyRealName);
        var prompt = DialogTitled(RealNameDialog.Title);
        prompt.GetInput(RealNameDialog.NameCaption).Text = "王五";
        prompt.GetInput(RealNameDialog.NumberCaption).Text = IdentityAged(30);
        prompt.GetButton(RealNameDialog.Verify).Press();
        var verified = Answer("NBCombineRealNameCallback");
        Assert.Equal(("0", "30"), (verified["status"].ToString(), verified["data"]["identity_age"].ToString()));

        Call(CombineModule.ModuleName, "doUserCenter");
        var centre = DialogTitled(AccountCenterDialog.Title);
        Assert.Contains("实名状态：已实名（30岁）", centre.Texts);
        // Once verified, the account centre shows the age in place of the offer, so the button is
        // gone and looking it up throws.
        Assert.Throws<KeyNotFoundException>(() => centre.GetButton(AccountCenterDialog.VerifyRealName));
    }

    /// <summary>
    /// Total and remaining time are in seconds. At login 3000 of 3600 are left, so ten minutes of
    /// the hour are already gone. Moving the clock on by 50 minutes, which is 3000 seconds, brings
    /// the rest to exactly 0: the check turns to PlayNotAllowed and the time-out status goes from 1
    /// to 0.
    /// </summary>
    [Fact]
    public void A_minors_play_time_runs_out_at_nine_by_the_services_clock()
    {
        LogInAged(12);

        Call(AntiAddictionModule.ModuleName, "antiAddiction", Json(("scene", "game")));
        Assert.Equal("0", Answer("NBANAntiAddictionCallback")["status"].ToString());
        Call(AntiAddictionModule.ModuleName, "isTimeOut");
        AssertTimeOut(Answer("NBANTimeOutCallback"), "1", "3600", "3000");

        Clock.Now = FridayEvening.AddMinutes(50);
        Call(AntiAddictionModule.ModuleName, "antiAddiction", Json(("scene", "game")));
        Assert.Equal(PublisherStatusCodes.PlayNotAllowed, Answer("NBANAntiAddictionCallback")["status"].ToString());
        Call(AntiAddictionModule.ModuleName, "isTimeOut");
        AssertTimeOut(Answer("NBANTimeOutCallback"), "0", "3600", "0");
    }

    /// <summary>
    /// An adult gets the status of a player with time left, and -1 for both times instead of a
    /// number of seconds.
    /// </summary>
    [Fact]
    public void An_adult_has_no_time_limit()
    {
        LogInAged(30);

        Call(AntiAddictionModule.ModuleName, "isTimeOut");

        AssertTimeOut(Answer("NBANTimeOutCallback"), "1", "-1", "-1");
    }

    /// <summary>
    /// The rows pin the edges of the age bands: at 12 a payment of 50 passes and 50.01 is over the
    /// limit, at 7 even 1 is refused, and at 30 an amount of 5000 passes. The amount comes back as
    /// the text that was sent, for refused payments as well.
    /// </summary>
    [Theory]
    [InlineData(12, "50", "0")]
    [InlineData(12, "50.01", PublisherStatusCodes.OverPaymentLimit)]
    [InlineData(7, "1", PublisherStatusCodes.PaymentNotAllowedForAge)]
    [InlineData(30, "5000", "0")]
    public void Payment_limits_follow_the_age_band_and_echo_the_request(int age, string amount, string status)
    {
        var login = LogInAged(age);

        Call(AntiAddictionModule.ModuleName, "limitPay", Json(("playerId", "1001"), ("serverId", "s1"), ("openId", login["open_id"].ToString()), ("amount", amount), ("extra", "x")));
        var answer = Answer("NBANLimitPayCallback");

        Assert.Equal(status, answer["status"].ToString());
        var data = answer["data"];
        Assert.Equal(("1001", "s1", login["open_id"].ToString(), amount, "x"), (data["player_id"].ToString(), data["server_id"].ToString(), data["open_id"].ToString(), data["amount"].ToString(), data["extra"].ToString()));
    }

    /// <summary>
    /// No login comes first. The four functions get the same arguments and have to answer
    /// InvalidToken without opening a dialog. The flag tells whether the answer still carries a
    /// data object: isTimeOut and limitPay send one even on failure, realName and antiAddiction
    /// leave it out.
    /// </summary>
    [Theory]
    [InlineData("realName", "NBANRealNameCallback", false)]
    [InlineData("antiAddiction", "NBANAntiAddictionCallback", false)]
    [InlineData("isTimeOut", "NBANTimeOutCallback", true)]
    [InlineData("limitPay", "NBANLimitPayCallback", true)]
    public void Signed_out_checks_answer_an_invalid_session_with_the_data_the_host_always_reads(string function, string method, bool hasData)
    {
        Call(AntiAddictionModule.ModuleName, function, Json(("playerId", "1001"), ("amount", "6"), ("scene", "login")));
        var answer = Answer(method);

        Assert.Equal(PublisherStatusCodes.InvalidToken, answer["status"].ToString());
        Assert.Equal(hasData, answer.Contains("data"));
        Assert.Null(DialogLayer.Top);
    }

    /// <summary>
    /// Compares the three values as one tuple, so a failure shows status, total and remaining time
    /// together.
    /// </summary>
    private static void AssertTimeOut(Host.Sdk.NBSDKJsonData answer, string status, string total, string remain) =>
        Assert.Equal((status, total, remain), (answer["status"].ToString(), answer["data"]["total_time"].ToString(), answer["data"]["remain_time"].ToString()));
}

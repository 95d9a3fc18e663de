/*
 * Covers the login dialog and what follows from it: guest and registered accounts, a wrong
 * password, switching, logout and the account centre. Each test calls the combine module as a game
 * would, works the dialog through its fields and buttons, and takes the callback's answer. The
 * answer is then checked against the service through the fixture's own client, which shows whether
 * a token is really alive or dead.
 */
using Platform.Desktop.Dialogs;
using Platform.Desktop.Publisher;
using Platform.Desktop.Sdk;

namespace Platform.Desktop.Tests.Sdk;

public sealed class LoginTests : SdkFlowFixture
{
    [Fact]
    public void A_guest_login_answers_the_device_guest_with_a_live_token_and_asks_for_real_name()
    {
        Init(CombineModule.ModuleName, Json(("gameVersion", "1.2.3")));
        Assert.Equal("0", Answer("NBCombineInitCallback")["status"].ToString());

        // Capturing starts before the login, so that a token written to the log at any point of it
        // would be caught below.
        using var log = new LogCapture();
        Call(CombineModule.ModuleName, "doLogin");
        Press(LoginDialog.Title, LoginDialog.Guest);
        var answer = Answer("NBCombineLoginCallback");

        Assert.Equal("0", answer["status"].ToString());
        var data = answer["data"];
        var token = data["token"].ToString();
        // The service is asked about the token, so the ids in the answer are compared with its
        // view of the account and not just with each other.
        var verified = Sync(Client.VerifyTokenAsync(token));
        Assert.True(verified.IsOk);
        Assert.Equal(verified.Data!.OpenId, data["open_id"].ToString());
        Assert.Matches("^[0-9a-f]{32}$", data["open_id"].ToString());
        Assert.Equal((verified.Data.UserId, data["open_id"].ToString(), "8"), (data["user_id"].ToString(), data["union_id"].ToString(), data["channel_id"].ToString()));
        // An account without a verified identity has empty text for birthday and age, not missing
        // members; the real-name prompt expected further down follows from the same state.
        Assert.Equal((string.Empty, string.Empty), (data["identity_birthday"].ToString(), data["identity_age"].ToString()));
        Assert.Equal(data["user_id"].ToString(), data["passport_code"].ToString());
        Assert.Equal(Call(CombineModule.ModuleName, "getPaymentCode"), data["payment_code"].ToString());
        Assert.Equal(Call(CombineModule.ModuleName, "getDeviceId"), data["uuid"].ToString());
        Assert.Equal(data["user_id"].ToString(), Call(CombineModule.ModuleName, "getPassportCode"));
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains(token, StringComparison.Ordinal));
        Assert.Equal(RealNameDialog.Title, DialogTitled(RealNameDialog.Title).Title);

        // The guest belongs to the device: a second guest login is the same account.
        Call(CombineModule.ModuleName, "doLogin");
        // Press waits until the login dialog is on top, since the real-name prompt of the first
        // login has not been answered. The Answer below then returns the second login answer, as
        // the fixture counts those already taken.
        Press(LoginDialog.Title, LoginDialog.Guest);
        Assert.Equal(data["open_id"].ToString(), Answer("NBCombineLoginCallback")["data"]["open_id"].ToString());
    }

    [Fact]
    public void A_registered_account_signs_in_again_after_logout_and_its_old_token_is_dead()
    {
        using var log = new LogCapture();
        var registered = LogIn("小明", LoginDialog.Register);
        Call(CombineModule.ModuleName, "doLogout");
        Assert.Equal("0", Answer("NBCombineLogoutCallback")["status"].ToString());
        // Logout has to end the session at the service too: the token from before is refused, not
        // just forgotten by the client.
        Assert.Equal(PublisherStatusCodes.InvalidToken, Sync(Client.GetAccountAsync(registered["token"].ToString())).Status);

        // Uses the default button, which signs in, so this only succeeds if the registration
        // outlived the logout.
        var signedIn = LogIn("小明");

        Assert.Equal(registered["open_id"].ToString(), signedIn["open_id"].ToString());
        Assert.True(Sync(Client.GetAccountAsync(signedIn["token"].ToString())).IsOk);
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains(Password, StringComparison.Ordinal));
    }

    [Fact]
    public void A_wrong_password_is_shown_in_the_dialog_and_closing_it_answers_cancelled()
    {
        // Registers the account first, so that the failure comes from the password and not from an
        // unknown name.
        Assert.True(Sync(Client.RegisterAsync("player", Password)).IsOk);
        Call(CombineModule.ModuleName, "doLogin");
        var dialog = DialogTitled(LoginDialog.Title);
        dialog.GetInput(LoginDialog.NameCaption).Text = "player";
        dialog.GetInput(LoginDialog.PasswordCaption).Text = "not-the-password";

        dialog.GetButton(LoginDialog.SignIn).Press();
        var error = ErrorOf(dialog);

        // Repeats the failed sign-in directly to learn the service's own message, which keeps its
        // wording out of the test.
        var expected = Sync(Client.SignInAsync("player", "not-the-password"));
        Assert.Equal(expected.Message, error);
        Assert.NotEmpty(error);
        // A failed attempt leaves the dialog open for another try, so the game has not been
        // answered yet; closing the dialog is what ends the request.
        Assert.Empty(AnswersTo("NBCombineLoginCallback"));
        Assert.Equal(Engine.UI.ContentType.Password, ContentTypeOf(dialog));

        dialog.GetButton(LoginDialog.Close).Press();
        var answer = Answer("NBCombineLoginCallback");
        Assert.Equal(PublisherStatusCodes.LoginCancelled, answer["status"].ToString());
        Assert.Null(DialogLayer.Top);
    }

    [Fact]
    public void Switching_account_answers_the_other_account_and_ends_the_first_session()
    {
        // Registered through the service and not through the dialog, so the SDK's own session
        // stays with the first account until the switch.
        Assert.True(Sync(Client.RegisterAsync("second", Password)).IsOk);
        var first = LogIn("first", LoginDialog.Register);

        Call(CombineModule.ModuleName, "doSwitchAccount");
        var dialog = DialogTitled(LoginDialog.SwitchTitle);
        dialog.GetInput(LoginDialog.NameCaption).Text = "second";
        dialog.GetInput(LoginDialog.PasswordCaption).Text = Password;
        dialog.GetButton(LoginDialog.SignIn).Press();
        var second = Answer("NBCombineLoginCallback")["data"];

        Assert.NotEqual(first["open_id"].ToString(), second["open_id"].ToString());
        // Switching must not leave two sessions open: the first account's token is refused once
        // the second has logged in.
        Assert.Equal(PublisherStatusCodes.InvalidToken, Sync(Client.GetAccountAsync(first["token"].ToString())).Status);
        Assert.Equal("second", Sync(Client.GetAccountAsync(second["token"].ToString())).Data!.Name);
    }

    [Fact]
    public void The_account_centre_shows_the_account_and_logs_out_from_there()
    {
        var data = LogIn("小红", LoginDialog.Register);
        Call(CombineModule.ModuleName, "doUserCenter", Json(("playerId", "1"), ("playerName", "hero"), ("playerLevel", "3"), ("serverId", "s1"), ("serverName", "一区"), ("vipLevel", "0")));

        var centre = DialogTitled(AccountCenterDialog.Title);
        Assert.Contains("账号：小红", centre.Texts);
        // The open id is compared with the login answer, so the centre must show the account that
        // is logged in now.
        Assert.Contains("Open ID：" + data["open_id"], centre.Texts);
        Assert.Contains("实名状态：未实名", centre.Texts);
        centre.GetButton(AccountCenterDialog.Logout).Press();

        Assert.Equal("0", Answer("NBCombineLogoutCallback")["status"].ToString());
        Assert.Equal(PublisherStatusCodes.InvalidToken, Sync(Client.GetAccountAsync(data["token"].ToString())).Status);
        // After a logout the passport code is empty text, where a logged-in session returns the
        // user id.
        Assert.Equal(string.Empty, Call(CombineModule.ModuleName, "getPassportCode"));
    }

    private static Engine.UI.ContentType ContentTypeOf(Dialog dialog) => dialog.GetInput(LoginDialog.PasswordCaption).ContentType;
}

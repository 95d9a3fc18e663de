/*
 * Builds the login dialog and turns each button into one request to the publisher service.
 * Register and sign-in pass through WithCredentials, which checks the fields, and then Submit;
 * guest login goes straight to Submit. Submit runs the request and either closes the dialog and
 * reports the session, or shows the service's message and leaves the dialog open.
 */
using Engine.UI;
using Platform.Desktop.Publisher;

namespace Platform.Desktop.Dialogs;

/// <summary>
/// Login against the publisher service: as the device's guest, or with a name and password to sign in or
/// register. When switching, the replaced session ends only once the new one is there.
/// </summary>
public static class LoginDialog
{
    public const string Title = "账号登录";
    public const string SwitchTitle = "切换账号";
    public const string NameCaption = "账号";
    public const string PasswordCaption = "密码";
    public const string Guest = "游客登录";
    public const string Register = "注册";
    public const string SignIn = "登录";
    public const string Close = "关闭";

    public static Dialog Show(PublisherClient client, string deviceId, string? replacedToken, Action<PublisherSession> signedIn, Action closed)
    {
        var dialog = Dialog.Open(replacedToken is null ? Title : SwitchTitle);
        var name = dialog.AddInput(NameCaption, characterLimit: 64, placeholder: "请输入账号");
        var password = dialog.AddInput(PasswordCaption, ContentType.Password, characterLimit: 64, placeholder: "请输入密码");
        // The client calls sit inside lambdas, so a request starts when its work is invoked, not
        // while the buttons are being built. Guest and register need ThenEnd to end the replaced
        // session, whereas SwitchAccountAsync is given the old token itself.
        dialog.AddButtons(
            new DialogChoice(Guest, () => Submit(dialog, "正在以游客身份登录…", () => ThenEnd(client, replacedToken, client.GuestAsync(deviceId)), signedIn)),
            new DialogChoice(Register, () => WithCredentials(dialog, name, password, (n, p) =>
                Submit(dialog, "正在注册…", () => ThenEnd(client, replacedToken, client.RegisterAsync(n, p)), signedIn))),
            new DialogChoice(SignIn, () => WithCredentials(dialog, name, password, (n, p) =>
                Submit(dialog, "正在登录…", () => replacedToken is null ? client.SignInAsync(n, p) : client.SwitchAccountAsync(replacedToken, n, p), signedIn)), Primary: true),
            dialog.ClosingChoice(Close, closed));
        return dialog;
    }

    private static void WithCredentials(Dialog dialog, InputField name, InputField password, Action<string, string> submit)
    {
        // The name is trimmed but the password is not: a name of three spaces is refused, a
        // password of three spaces goes through unchanged.
        if (name.Text.Trim().Length == 0 || password.Text.Length == 0)
        {
            dialog.ShowError("请输入账号和密码");
            return;
        }

        submit(name.Text.Trim(), password.Text);
    }

    private static void Submit(Dialog dialog, string progress, Func<Task<PublisherAnswer<PublisherSession>>> work, Action<PublisherSession> signedIn) =>
        dialog.Run(progress, work, answer =>
        {
            // Success needs both an OK status and a session, so signedIn never receives null.
            if (answer is { IsOk: true, Data: { } session })
            {
                dialog.Close();
                signedIn(session);
            }
            else
            {
                dialog.ShowError(answer.Message);
            }
        });

    private static async Task<PublisherAnswer<PublisherSession>> ThenEnd(PublisherClient client, string? replacedToken, Task<PublisherAnswer<PublisherSession>> signIn)
    {
        // Waiting for the sign-in first means a refused attempt leaves the old token untouched.
        // The logout's own answer is dropped, and the caller gets the sign-in's answer.
        var answer = await signIn;
        if (answer.IsOk && replacedToken is not null)
        {
            await client.LogoutAsync(replacedToken);
        }

        return answer;
    }
}

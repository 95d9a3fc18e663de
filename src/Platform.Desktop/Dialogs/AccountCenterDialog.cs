/*
 * Shows the signed-in account or, without a session, a notice with only a close button. Rows are
 * stacked in the order they are added, and each button closes the dialog before its callback runs,
 * so a callback may open another dialog. DialogAutopilot finds its answer by the title and button
 * texts.
 */
using Platform.Desktop.Publisher;

namespace Platform.Desktop.Dialogs;

/// <summary>The account centre: who is signed in, the open id and the real-name state, with verify, logout and close.</summary>
public static class AccountCenterDialog
{
    public const string Title = "用户中心";
    public const string VerifyRealName = "实名认证";
    public const string Logout = "退出登录";
    public const string Close = "关闭";

    public static Dialog Show(PublisherSession? session, Action verify, Action logout, Action closed)
    {
        var dialog = Dialog.Open(Title);
        if (session is null)
        {
            dialog.AddText("当前未登录");
            dialog.AddButtons(dialog.ClosingChoice(Close, closed));
            return dialog;
        }

        // An empty age counts as unverified and adds the verify button; "20" shows as 已实名（20岁） and
        // leaves that button out.
        var verified = session.IdentityAge.Length > 0;
        dialog.AddText("账号：" + (session.Guest ? "游客" : session.Name));
        dialog.AddText("Open ID：" + session.OpenId);
        dialog.AddText("实名状态：" + (verified ? $"已实名（{session.IdentityAge}岁）" : "未实名"));
        var choices = new List<DialogChoice>();
        if (!verified)
        {
            choices.Add(dialog.ClosingChoice(VerifyRealName, verify, primary: true));
        }

        choices.Add(dialog.ClosingChoice(Logout, logout));
        choices.Add(dialog.ClosingChoice(Close, closed));
        dialog.AddButtons([.. choices]);
        return dialog;
    }
}

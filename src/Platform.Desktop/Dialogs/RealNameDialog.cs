/*
 * Collects a name and an identity number, checks them for presence and length, and sends them to
 * the publisher service under the given token. A confirmed identity closes the dialog and reaches
 * verified; a refusal keeps it open for another try. The other buttons close it through cancelled
 * or postponed.
 */
using Platform.Desktop.Publisher;

namespace Platform.Desktop.Dialogs;

/// <summary>
/// Real-name verification: a name and an 18-character identity number, checked by the publisher service
/// (its check digit and birthday); the service's message shows when it refuses.
/// </summary>
public static class RealNameDialog
{
    public const string Title = "实名认证";
    public const string NameCaption = "姓名";
    public const string NumberCaption = "身份证号";
    public const string Verify = "提交认证";
    public const string Later = "稍后认证";
    public const string Cancel = "取消";
    /// <summary>
    /// Serves as both the input's limit and the exact length required on submitting, so the two
    /// stay in step.
    /// </summary>
    public const int NumberLength = 18;

    /// <param name="postponed">When given, a "later" button offers to put verification off.</param>
    public static Dialog Show(PublisherClient client, string token, Action<RealNameInfo> verified, Action? postponed, Action cancelled)
    {
        var dialog = Dialog.Open(Title);
        dialog.AddText("根据国家规定，游戏用户需要完成实名认证。", color: DialogStyle.Muted);
        var name = dialog.AddInput(NameCaption, characterLimit: 32, placeholder: "请输入真实姓名");
        var number = dialog.AddInput(NumberCaption, characterLimit: NumberLength, placeholder: "请输入18位身份证号");
        var choices = new List<DialogChoice> { dialog.ClosingChoice(Cancel, cancelled) };
        // Without a postponed callback the dialog has two buttons, cancel and verify; with one,
        // "later" stands between them.
        if (postponed is not null)
        {
            choices.Add(dialog.ClosingChoice(Later, postponed));
        }

        choices.Add(new DialogChoice(Verify, () =>
        {
            // Lengths are taken after trimming, so 17 characters and a space are refused here
            // without a request.
            if (name.Text.Trim().Length == 0 || number.Text.Trim().Length != NumberLength)
            {
                dialog.ShowError("请输入姓名和18位身份证号");
                return;
            }

            dialog.Run("正在认证…", () => client.VerifyRealNameAsync(token, name.Text.Trim(), number.Text.Trim()), answer =>
            {
                if (answer is { IsOk: true, Data: { } identity })
                {
                    // The dialog closes before the callback runs, so whatever verified opens does
                    // not appear beside it.
                    dialog.Close();
                    verified(identity);
                }
                else
                {
                    dialog.ShowError(answer.Message);
                }
            });
        }, Primary: true));
        dialog.AddButtons([.. choices]);
        return dialog;
    }
}

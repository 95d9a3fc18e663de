/*
 * Builds the consent question and returns at once; the answer comes later through the callback,
 * true for agree and false for refuse, after the dialog has closed. The button row goes in last
 * because rows stack in the order they are added.
 */
namespace Platform.Desktop.Dialogs;

/// <summary>The user agreement and privacy consent: the protocol titles and permissions the game sent, agree or refuse.</summary>
public static class ConsentDialog
{
    public const string Title = "用户协议与隐私政策";
    public const string Agree = "同意";
    public const string Refuse = "不同意";

    public static Dialog Show(IReadOnlyList<string> protocolTitles, IReadOnlyList<PermissionInfo> permissions, Action<bool> decided)
    {
        var dialog = Dialog.Open(Title);
        dialog.AddText("欢迎！请阅读并同意以下协议后开始游戏：", color: DialogStyle.Muted);
        // Titles A and B become 《A》《B》 in one row; an empty list still adds a row, with empty
        // text.
        dialog.AddText(string.Concat(protocolTitles.Select(t => "《" + t + "》")));
        if (permissions.Count > 0)
        {
            dialog.AddText("为了提供服务，我们需要以下权限：", color: DialogStyle.Muted);
            foreach (var permission in permissions)
            {
                dialog.AddText("· " + permission.Desc);
            }
        }

        dialog.AddButtons(
            dialog.ClosingChoice(Refuse, () => decided(false)),
            dialog.ClosingChoice(Agree, () => decided(true), primary: true));
        return dialog;
    }
}

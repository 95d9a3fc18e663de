/*
 * Asks the player to confirm quitting through ChoiceDialog and hands the answer to the decided
 * callback, quitting nothing itself.
 */
namespace Platform.Desktop.Dialogs;

/// <summary>The confirmation before the game quits.</summary>
public static class ExitDialog
{
    public const string Title = "退出游戏";
    public const string Quit = "退出";
    public const string Stay = "继续游戏";

    public static Dialog Show(Action<bool> decided) => ChoiceDialog.Show(Title, "确定要退出游戏吗？", Quit, Stay, decided);
}

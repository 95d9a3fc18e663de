namespace Platform.Desktop.Dialogs;

/// <summary>A question with a yes and a no: the exit confirmation and other one-step choices.</summary>
public static class ChoiceDialog
{
    public static Dialog Show(string title, string question, string yes, string no, Action<bool> decided)
    {
        var dialog = Dialog.Open(title);
        dialog.AddText(question);
        dialog.AddButtons(
            dialog.ClosingChoice(no, () => decided(false)),
            dialog.ClosingChoice(yes, () => decided(true), primary: true));
        return dialog;
    }
}

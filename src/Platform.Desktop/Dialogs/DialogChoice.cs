namespace Platform.Desktop.Dialogs;

/// <summary>A button of a dialog: its text, what choosing it does, and whether it is the main choice.</summary>
public sealed record DialogChoice(string Text, Action OnChosen, bool Primary = false);

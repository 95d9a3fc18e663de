namespace Platform.Desktop.Dialogs;

/// <summary>A permission the consent dialog lists: its type ("storage") and the text shown for it.</summary>
public readonly record struct PermissionInfo(string Type, string Desc);

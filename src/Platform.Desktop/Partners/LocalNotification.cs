namespace Platform.Desktop.Partners;

/// <summary>A local notification waiting for its time.</summary>
internal sealed record LocalNotification(int NotiId, int BuilderId, string Title, string Content, string ExtrasJson, DateTimeOffset DueAt);

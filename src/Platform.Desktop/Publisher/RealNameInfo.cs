namespace Platform.Desktop.Publisher;

/// <summary>A verified identity: the birthday ("yyyy-MM-dd") and the age today.</summary>
public sealed record RealNameInfo(string IdentityBirthday, string IdentityAge);

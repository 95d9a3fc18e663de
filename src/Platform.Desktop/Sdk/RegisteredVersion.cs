namespace Platform.Desktop.Sdk;

/// <summary>The bridge version a module's host side registered.</summary>
public readonly record struct RegisteredVersion(string Module, string Version, string Language);

namespace App.Settings;

/// <summary>A settings file or command line that cannot be used; the app reports it and exits with code 2.</summary>
public sealed class SettingsException(string message) : Exception(message);

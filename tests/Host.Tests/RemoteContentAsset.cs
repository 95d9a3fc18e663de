namespace Host.Tests;

/// <summary>One asset of a <see cref="RemoteContent"/> folder: its key, size in bytes, labels and whether it ships built in.</summary>
internal sealed record RemoteContentAsset(string Key, int Bytes, string[] Labels, bool BuiltIn = false);

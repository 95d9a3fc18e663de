namespace Lua.Tests.Fixtures;

/// <summary>A host-defined callback type, as the host's own delegates will be.</summary>
public delegate string FixtureCallback(int code, string text);

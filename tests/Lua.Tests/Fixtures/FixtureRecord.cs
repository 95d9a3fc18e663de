namespace Lua.Tests.Fixtures;

/// <summary>On no list: scripts read it by reflection.</summary>
public sealed record FixtureRecord(string Title, int Size, FixtureRecord? Inner)
{
    public string Field = "field value";
}

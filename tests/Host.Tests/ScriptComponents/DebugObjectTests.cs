/*
 * Runs one Lua script that prints a scene object through the debug classes and compares the joined
 * lines with the expected text. The runner and the Lua server are made for the test and released
 * in reverse order.
 */
using Engine.Headless;
using Lua;

namespace Host.Tests.ScriptComponents;

/// <summary>The debugging aid's object classes on the host's custom list, as a script prints a host object whole.</summary>
public sealed class DebugObjectTests : IDisposable
{
    private readonly HeadlessRunner _run = new();
    private readonly LuaServer _lua = new();

    public DebugObjectTests()
    {
        // When a constructor throws, the test framework has no instance to dispose, so both fields
        // are released here before the exception goes on.
        try
        {
            _lua.StartImmediately();
        }
        catch
        {
            _lua.Dispose();
            _run.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        _lua.Dispose();
        _run.Dispose();
    }

    [Fact]
    public void A_script_describes_a_host_object_and_walks_its_members_through_references_and_items()
    {
        // The raw string passes backslashes on untouched: Lua turns them into quotes and a line
        // break, and Format must escape them again. Items counts from 0, unlike a Lua table. The
        // loop keeps two members, so others don't affect the expected text.
        var result = _lua.DoString("""
            local cube = SceneObject.New("cube")
            cube.Transform.LocalPosition = Vector3.New(1, 2.5, -3)
            local lines = { DebugObjectFormatter.Describe(cube.Transform.LocalPosition) }
            local reference = DebugObjectReference.New(cube)
            lines[#lines + 1] = tostring(reference) .. " #" .. tostring(reference.Id > 0)
            for i = 0, reference.Items.Count - 1 do
              local item = reference.Items[i]
              if item.Name == "Name" or item.Name == "Transform" then
                lines[#lines + 1] = tostring(item) .. " (" .. item.Type .. ", opens: " .. tostring(item.Reference ~= nil) .. ")"
              end
            end
            lines[#lines + 1] = DebugObjectFormatter.Format("a \"quoted\"\ntext")
            lines[#lines + 1] = tostring(DebugObjectItem.New("hp", "12", "int", nil))
            return table.concat(lines, "\n")
            """);

        Assert.Equal(
            """
            <1, 2.5, -3>
              X = 1
              Y = 2.5
              Z = -3
            cube (SceneObject) #true
            Name = "cube" (string, opens: false)
            Transform = cube (Transform) (Transform, opens: true)
            "a \"quoted\"\ntext"
            hp = 12
            """,
            result);
    }
}

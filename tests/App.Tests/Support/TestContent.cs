using TestSupport;

namespace App.Tests.Support;

/// <summary>
/// A minimal content folder: a built-in boot scene carrying a <see cref="BootProbe"/> and one
/// downloadable text asset.
/// </summary>
public static class TestContent
{
    /// <summary>Writes the folder; without <paramref name="probe"/> the boot scene is a bare object, for processes that do not load the test assembly.</summary>
    public static string Write(TemporaryFolder folder, bool probe = true)
    {
        var components = probe ? $$"""[ {"id": 2, "type": "{{typeof(BootProbe).FullName}}"} ]""" : "[]";
        folder.Write("content/addresses.json", """
            {
              "groups": [ { "name": "boot", "builtIn": true }, { "name": "scripts" } ],
              "assets": [
                { "key": "BootScene", "file": "boot/BootScene.prefab.json", "type": "prefab", "group": "boot" },
                { "key": "hello", "file": "scripts/hello.lua", "type": "text", "group": "scripts" }
              ]
            }
            """);
        folder.Write("content/boot/BootScene.prefab.json", $$$"""
            {"version": 1, "root": {"id": 1, "name": "Boot", "components": {{{components}}} } }
            """);
        folder.Write("content/scripts/hello.lua", "print('hello')");
        return folder.Combine("content");
    }
}

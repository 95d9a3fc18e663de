using System.Runtime.CompilerServices;
using Host.Shell;
using Lua.Binding;

// Writes the Lua surface the game's scripts see into the folder given: the LuaLS annotation files
// (lua-annotations/<assembly>.lua), which editors and the Lua checker read, and the binding
// generator's report of what each assembly bound (lua-bindings.txt), which it also prints.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: LuaSurface <folder>");
    return 2;
}

// The host registers its bindings from its module initializer; the Lua layer's run when the catalog is first read.
RuntimeHelpers.RunModuleConstructor(typeof(LuaManager).Module.ModuleHandle);
var folder = Path.GetFullPath(args[0]);
var annotations = Path.Combine(folder, "lua-annotations");
if (Directory.Exists(annotations))
{
    // Files of an assembly that binds nothing any more must not linger as globals.
    foreach (var stale in Directory.GetFiles(annotations, "*.lua"))
    {
        File.Delete(stale);
    }
}

LuaBindingCatalog.WriteAnnotations(annotations);
var report = string.Concat(LuaBindingCatalog.Reports.OrderBy(r => r.Key, StringComparer.Ordinal).Select(r => r.Value));
var reportPath = Path.Combine(folder, "lua-bindings.txt");
File.WriteAllText(reportPath, report);

// The build prints each assembly's totals; the classes by name are in the file.
foreach (var line in report.Split('\n').Where(l => l.Length > 0 && l[0] != ' '))
{
    Console.WriteLine(line);
}

Console.WriteLine($"Lua surface: {LuaBindingCatalog.GlobalNames.Count} globals; annotations in {annotations}, the full report in {reportPath}");
return 0;

namespace Lua.Binding;

/// <summary>
/// Every generated binding of the loaded assemblies. Each assembly that runs the generator adds
/// its classes from a module initializer; a server registers them list by list.
/// </summary>
public static class LuaBindingCatalog
{
    private static readonly List<BoundClass> AllClasses = [];
    private static readonly Dictionary<string, string> AnnotationTexts = [];
    private static readonly Dictionary<string, string> ReportTexts = [];

    /// <summary>The classes in registration order: by list, then in list order; a type bound twice counts once.</summary>
    public static IReadOnlyList<BoundClass> Classes
    {
        get
        {
            lock (AllClasses)
            {
                return [.. AllClasses.OrderBy(c => c.List).DistinctBy(c => c.Type)];
            }
        }
    }

    /// <summary>The globals the bound classes take, sorted: a nested type is a field of its outer class, not a global.</summary>
    public static IReadOnlyList<string> GlobalNames =>
        [.. Classes.Select(c => c.Name.Split('.')[0]).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal)];

    /// <summary>LuaLS annotation text per assembly (<c>---@class</c> ...), for editors.</summary>
    public static IReadOnlyDictionary<string, string> Annotations
    {
        get
        {
            lock (AllClasses)
            {
                return new Dictionary<string, string>(AnnotationTexts);
            }
        }
    }

    /// <summary>The generator's report per assembly: the classes of each list, the types their signatures added, the adapters.</summary>
    public static IReadOnlyDictionary<string, string> Reports
    {
        get
        {
            lock (AllClasses)
            {
                return new Dictionary<string, string>(ReportTexts);
            }
        }
    }

    public static void Add(string assembly, IEnumerable<BoundClass> classes, string annotations, string report)
    {
        lock (AllClasses)
        {
            AllClasses.AddRange(classes);
            AnnotationTexts[assembly] = annotations;
            ReportTexts[assembly] = report;
        }
    }

    /// <summary>Writes one <c>.lua</c> annotation file per assembly into <paramref name="directory"/>.</summary>
    public static IReadOnlyList<string> WriteAnnotations(string directory)
    {
        Directory.CreateDirectory(directory);
        var written = new List<string>();
        foreach (var (assembly, text) in Annotations)
        {
            var path = Path.Combine(directory, assembly + ".lua");
            File.WriteAllText(path, text);
            written.Add(path);
        }

        return written;
    }
}

/*
 * Gathers the names bound for one assembly and renders them as a plain-text account. A kind is an
 * index into the array given to the constructor, and the listed and added arrays are built from it
 * so that all three line up. Bound files one name at a time, while Adapters replaces the whole
 * adapter list. ToString only reads what has been gathered so far, so it belongs after the other
 * calls.
 */
using System.Text;

namespace Lua.Generator;

/// <summary>The generator's account of one assembly: what each list bound, what the signatures added, the adapters.</summary>
internal sealed class BindingReport
{
    private readonly string _assembly;
    private readonly string[] _kinds;
    private readonly List<string>[] _listed;
    private readonly List<string>[] _added;
    private List<string> _adapters = [];

    public BindingReport(string assembly, string[] kinds)
    {
        _assembly = assembly;
        _kinds = kinds;
        _listed = kinds.Select(_ => new List<string>()).ToArray();
        _added = kinds.Select(_ => new List<string>()).ToArray();
    }

    /// <summary>
    /// A kind outside the kinds array throws here; repeated names are kept and counted.
    /// </summary>
    public void Bound(int kind, string luaName, bool listed) => (listed ? _listed : _added)[kind].Add(luaName);

    public void Adapters(IEnumerable<string> delegateTypes) => _adapters = delegateTypes.ToList();

    public override string ToString()
    {
        var text = new StringBuilder();
        // Leaves out kinds with no names; one with 2 listed and 1 added reads "2 listed + 1 from
        // their signatures" after its kind name.
        var lists = Enumerable.Range(0, _kinds.Length).Where(k => _listed[k].Count + _added[k].Count > 0)
            .Select(k => $"{_kinds[k]} {_listed[k].Count} listed + {_added[k].Count} from their signatures");
        text.Append("Lua bindings of ").Append(_assembly).Append(": ").Append(string.Join(", ", lists)).Append("; ").Append(_adapters.Count).Append(" adapters\n");
        for (var kind = 0; kind < _kinds.Length; kind++)
        {
            if (_listed[kind].Count + _added[kind].Count == 0)
            {
                continue;
            }

            text.Append("  ").Append(_kinds[kind]).Append(" list, ").Append(_listed[kind].Count).Append(" entries: ").Append(string.Join(", ", _listed[kind])).Append('\n');
            if (_added[kind].Count > 0)
            {
                text.Append("    with ").Append(_added[kind].Count).Append(" types of their signatures: ").Append(string.Join(", ", _added[kind])).Append('\n');
            }
        }

        text.Append("  adapters: ").Append(string.Join(", ", _adapters)).Append('\n');
        return text.ToString();
    }
}

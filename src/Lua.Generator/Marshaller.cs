using Microsoft.CodeAnalysis;

namespace Lua.Generator;

/// <summary>How one .NET type crosses the boundary: the C# that reads, tests and pushes it, and its Lua type name.</summary>
internal sealed class Marshaller
{
    private readonly Func<string, string>? _read;
    private readonly Func<string, string> _is;
    private readonly Func<string, string>? _push;

    public Marshaller(string luaType, int rank, Func<string, string>? read, Func<string, string> isCheck, Func<string, string>? push)
    {
        LuaType = luaType;
        Rank = rank;
        _read = read;
        _is = isCheck;
        _push = push;
    }

    /// <summary>The LuaLS type written in annotations.</summary>
    public string LuaType { get; }

    /// <summary>Overloads with lower ranks are tried first (integers before floats before objects).</summary>
    public int Rank { get; }

    public bool CanRead => _read is not null;

    /// <summary>False for types that only come in as arguments (read-only spans).</summary>
    public bool CanPush => _push is not null;

    /// <summary>An expression reading stack slot <paramref name="index"/> of state <c>l</c>.</summary>
    public string Read(string index) => _read!(index);

    public string Is(string index) => _is(index);

    /// <summary>A statement pushing <paramref name="value"/> onto state <c>l</c>.</summary>
    public string Push(string value) => _push!(value);

    public Marshaller ReadOnly() => new(LuaType, Rank, _read, _is, null);
}

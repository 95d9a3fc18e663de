namespace Lua.Generator;

/// <summary>How a closed generic class or struct met in a bound signature is bound.</summary>
internal enum GenericBinding
{
    /// <summary>Not bound: scripts read it by reflection.</summary>
    None,

    /// <summary>Bound here, as a class of its own.</summary>
    Here,

    /// <summary>Bound by a referenced assembly.</summary>
    Elsewhere,
}

using Microsoft.CodeAnalysis;

namespace Lua.Generator;

/// <summary>Every one is an error: a class scripts are written against must never turn into a nil global at run time.</summary>
internal static class Diagnostics
{
    public static readonly DiagnosticDescriptor NoSuchType = new(
        "LUAB001", "Registration entry names no type", "Registration entry '{0}' names no type in this build",
        "LuaBinding", DiagnosticSeverity.Error, isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor CannotBind = new(
        "LUAB002", "Type cannot be bound", "'{0}' cannot be bound: {1}",
        "LuaBinding", DiagnosticSeverity.Error, isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor NameTaken = new(
        "LUAB003", "Lua name already taken", "'{0}' is not bound as '{1}': another bound type has that name",
        "LuaBinding", DiagnosticSeverity.Error, isEnabledByDefault: true);
}

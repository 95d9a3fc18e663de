using Microsoft.CodeAnalysis;

namespace Lua.Generator;

internal static class Diagnostics
{
    public static readonly DiagnosticDescriptor NotBoundYet = new(
        "LUAB001", "Registration entry not bound yet", "Registration entry '{0}' is not bound yet: no such type in this build",
        "LuaBinding", DiagnosticSeverity.Info, isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor CannotBind = new(
        "LUAB002", "Type cannot be bound", "'{0}' cannot be bound: {1}",
        "LuaBinding", DiagnosticSeverity.Warning, isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor NameTaken = new(
        "LUAB003", "Lua name already taken", "'{0}' is not bound as '{1}': another bound type has that name",
        "LuaBinding", DiagnosticSeverity.Warning, isEnabledByDefault: true);
}

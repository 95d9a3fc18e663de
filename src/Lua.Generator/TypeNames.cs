using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Lua.Generator;

/// <summary>Names of types in generated C#, in Lua and in file names.</summary>
internal static class TypeNames
{
    private static readonly SymbolDisplayFormat Qualified = SymbolDisplayFormat.FullyQualifiedFormat
        .WithMiscellaneousOptions(SymbolDisplayMiscellaneousOptions.UseSpecialTypes | SymbolDisplayMiscellaneousOptions.EscapeKeywordIdentifiers);

    public static string Code(ITypeSymbol type) => type.ToDisplayString(Qualified);

    /// <summary>An identifier made of a type's full name, unique per type.</summary>
    public static string Mangle(ITypeSymbol type)
    {
        var text = type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat).Replace("global::", string.Empty);
        var chars = text.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (!char.IsLetterOrDigit(chars[i]))
            {
                chars[i] = '_';
            }
        }

        return new string(chars);
    }

    /// <summary>
    /// The name scripts use: a nested type under its outer class (<c>RectTransform.Axis</c>), a closed
    /// generic with its type arguments (<c>UIEvent_bool</c>).
    /// </summary>
    public static string LuaName(ITypeSymbol type)
    {
        var name = type is INamedTypeSymbol { IsGenericType: true } generic
            ? generic.Name + "_" + string.Join("_", generic.TypeArguments.Select(ArgumentName))
            : type.Name;
        return type.ContainingType is { } outer ? LuaName(outer) + "." + name : name;
    }

    /// <summary>A member name as C# source, escaped when it is a keyword (<c>@event</c>).</summary>
    public static string Identifier(string name) =>
        SyntaxFacts.GetKeywordKind(name) != SyntaxKind.None || SyntaxFacts.GetContextualKeywordKind(name) != SyntaxKind.None ? "@" + name : name;

    private static string ArgumentName(ITypeSymbol type)
    {
        var text = type.SpecialType != SpecialType.None ? type.ToDisplayString() : LuaName(type);
        return new string(text.Select(c => char.IsLetterOrDigit(c) ? c : '_').ToArray());
    }

    public static string Literal(string text) => "\"" + text.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";
}

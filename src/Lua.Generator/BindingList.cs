using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Lua.Generator;

/// <summary>One registration list as written: its kind and its entries in order, types or type names.</summary>
internal sealed class BindingList
{
    public BindingList(int kind, string file, int position)
    {
        Kind = kind;
        File = file;
        Position = position;
    }

    public int Kind { get; }

    public string File { get; }

    public int Position { get; }

    public List<(ITypeSymbol? Type, string? Name, Location Location)> Entries { get; } = [];

    /// <summary>Reads the <c>typeof(...)</c> and string entries of a list field's initializer.</summary>
    public static BindingList? Read(GeneratorAttributeSyntaxContext context)
    {
        if (context.TargetNode is not VariableDeclaratorSyntax { Initializer.Value: { } value } declarator
            || context.Attributes.FirstOrDefault()?.ConstructorArguments.FirstOrDefault().Value is not int kind)
        {
            return null;
        }

        var list = new BindingList(kind, declarator.SyntaxTree.FilePath, declarator.SpanStart);
        foreach (var node in value.DescendantNodesAndSelf())
        {
            switch (node)
            {
                case TypeOfExpressionSyntax typeOf:
                    list.Entries.Add((context.SemanticModel.GetTypeInfo(typeOf.Type).Type, null, typeOf.GetLocation()));
                    break;
                case LiteralExpressionSyntax literal when literal.IsKind(SyntaxKind.StringLiteralExpression):
                    list.Entries.Add((Bind(context.SemanticModel, literal), literal.Token.ValueText, literal.GetLocation()));
                    break;
            }
        }

        return list;
    }

    /// <summary>A name read as C# reads a type name at the list, with its file's usings: <c>List&lt;int&gt;</c>, <c>string</c>.</summary>
    private static ITypeSymbol? Bind(SemanticModel model, LiteralExpressionSyntax literal)
    {
        var type = model.GetSpeculativeTypeInfo(literal.SpanStart, SyntaxFactory.ParseTypeName(literal.Token.ValueText), SpeculativeBindingOption.BindAsTypeOrNamespace).Type;
        return type is null or IErrorTypeSymbol ? null : type;
    }
}

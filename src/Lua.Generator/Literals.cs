/*
 * Turns constant values into C# source text. DefaultOf wraps the text from Of in a cast to the
 * parameter's type, while AsLong gives the number itself.
 */
using System.Globalization;
using Microsoft.CodeAnalysis;

namespace Lua.Generator;

/// <summary>C# text for the default values of optional parameters and for constants.</summary>
internal static class Literals
{
    public static string DefaultOf(IParameterSymbol parameter)
    {
        var type = TypeNames.Code(parameter.Type);
        // A null default is also what Roslyn reports for a struct's default, so default(T) covers
        // both.
        if (!parameter.HasExplicitDefaultValue || parameter.ExplicitDefaultValue is null)
        {
            return $"default({type})";
        }

        // The inner parentheses matter for negative values: (T)(-1) is a cast, while (T)-1 can
        // parse as a subtraction.
        return $"({type})({Of(parameter.ExplicitDefaultValue)})";
    }

    /// <summary>
    /// A char becomes its code, 'A' giving 65, and relies on a cast to become a char again. The
    /// invariant culture keeps the decimal separator a point.
    /// </summary>
    public static string Of(object value) => value switch
    {
        bool b => b ? "true" : "false",
        string s => TypeNames.Literal(s),
        char c => ((int)c).ToString(CultureInfo.InvariantCulture),
        float f => float.IsNaN(f) ? "float.NaN" : float.IsInfinity(f) ? (f > 0 ? "float.PositiveInfinity" : "float.NegativeInfinity") : f.ToString("R", CultureInfo.InvariantCulture) + "f",
        double d => double.IsNaN(d) ? "double.NaN" : double.IsInfinity(d) ? (d > 0 ? "double.PositiveInfinity" : "double.NegativeInfinity") : d.ToString("R", CultureInfo.InvariantCulture) + "d",
        IFormattable n => n.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "default",
    };

    /// <summary>An enum or integral constant as a 64-bit integer.</summary>
    public static long AsLong(object value) => value switch
    {
        ulong u => unchecked((long)u),
        _ => Convert.ToInt64(value, CultureInfo.InvariantCulture),
    };
}

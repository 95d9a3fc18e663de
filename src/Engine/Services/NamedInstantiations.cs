using System.Reflection;
using System.Reflection.Emit;

namespace Engine.Services;

/// <summary>
/// The closed generic methods a method's body calls, creates or takes the address of, read from its IL: those that get
/// code of their own per instantiation (generic methods, and members of generic types closed over value types). Fields
/// do not show these: a sort's helper or a comparer over a value type is only named inside the bodies that use it.
/// </summary>
internal static class NamedInstantiations
{
    private static readonly OperandType[] OneByte = new OperandType[256];
    private static readonly OperandType[] TwoByte = new OperandType[256];

    static NamedInstantiations()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.GetValue(null) is OpCode code)
            {
                var value = (ushort)code.Value;
                (code.Size == 1 ? OneByte : TwoByte)[value & 0xff] = code.OperandType;
            }
        }
    }

    /// <summary>The instantiations <paramref name="method"/>'s body names, each once; none when it has no body to read.</summary>
    public static IEnumerable<MethodBase> In(MethodBase method)
    {
        var il = BodyOf(method);
        if (il is null)
        {
            return [];
        }

        var typeArguments = method.DeclaringType is { IsGenericType: true } declaring ? declaring.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var found = new List<MethodBase>();
        for (var at = 0; at < il.Length;)
        {
            var operand = il[at] == 0xfe && at + 1 < il.Length ? TwoByte[il[++at]] : OneByte[il[at]];
            at++;
            if (operand == OperandType.InlineMethod && at + 4 <= il.Length
                && Resolve(method.Module, BitConverter.ToInt32(il, at), typeArguments, methodArguments) is { } named
                && OwnsCode(named) && !found.Contains(named))
            {
                found.Add(named);
            }

            at += OperandSize(operand, il, at);
        }

        return found;
    }

    /// <summary>Whether the method has code of its own for its instantiation, so compiling its definition does not cover it.</summary>
    public static bool OwnsCode(MethodBase method) =>
        !method.IsAbstract && !method.ContainsGenericParameters
        && (method.IsGenericMethod || method.DeclaringType is { IsConstructedGenericType: true } type && type.GenericTypeArguments.Any(a => a.IsValueType));

    private static byte[]? BodyOf(MethodBase method)
    {
        try
        {
            return method.GetMethodBody()?.GetILAsByteArray();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or BadImageFormatException)
        {
            return null;
        }
    }

    private static MethodBase? Resolve(Module module, int token, Type[]? typeArguments, Type[]? methodArguments)
    {
        try
        {
            return module.ResolveMethod(token, typeArguments, methodArguments);
        }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or FileNotFoundException or BadImageFormatException or MissingMethodException)
        {
            // A member of an assembly that is not there, or a vararg signature: left to first use.
            return null;
        }
    }

    private static int OperandSize(OperandType operand, byte[] il, int at) => operand switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + (4 * BitConverter.ToInt32(il, at)) : 4,
        _ => 4,
    };
}

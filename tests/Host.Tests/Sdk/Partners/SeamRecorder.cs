using System.Collections;
using System.Globalization;
using System.Reflection;

namespace Host.Tests.Sdk.Partners;

/// <summary>
/// A recording fake of any SDK seam: each call becomes one line "Method(arg, ...)" in one shared
/// list (handles the seam returns record there too). Calls answer with a set function, else with
/// an empty value: "", false, 0, or another recording fake for an interface.
/// </summary>
internal sealed class SeamRecorder
{
    private readonly Dictionary<string, Func<object?[], object?>> _answers = new(StringComparer.Ordinal);

    public List<string> Calls { get; } = [];

    /// <summary>Sees every call line as it is recorded, to interleave it with other events.</summary>
    public Action<string>? Observer { get; set; }

    public T Create<T>()
        where T : class => (T)Create(typeof(T));

    public void Answer(string method, Func<object?[], object?> answer) => _answers[method] = answer;

    public static string Format(object? value) => value switch
    {
        null => "null",
        string text => "\"" + text + "\"",
        bool flag => flag ? "true" : "false",
        IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
        IDictionary map => "{" + string.Join(", ", map.Keys.Cast<object>().Select(k => k + ": " + Format(map[k]))) + "}",
        IEnumerable items => "[" + string.Join(", ", items.Cast<object?>().Select(Format)) + "]",
        _ => value.GetType().Name,
    };

    internal object? Invoke(MethodInfo method, object?[] args)
    {
        var call = method.Name + "(" + string.Join(", ", args.Select(Format)) + ")";
        Calls.Add(call);
        Observer?.Invoke(call);
        if (_answers.TryGetValue(method.Name, out var answer))
        {
            return answer(args);
        }

        var type = method.ReturnType;
        if (type == typeof(void))
        {
            return null;
        }

        if (type.IsInterface)
        {
            return Create(type);
        }

        return type == typeof(string) ? string.Empty : type.IsValueType ? Activator.CreateInstance(type) : null;
    }

    private object Create(Type type)
    {
        var proxy = DispatchProxy.Create(type, typeof(RecordingProxy));
        ((RecordingProxy)proxy).Recorder = this;
        return proxy;
    }
}

/*
 * Offers static methods with simple, predictable results, so that a script's call shows which
 * overload was chosen and how arguments and results were converted.
 */
namespace Lua.Tests.Fixtures;

/// <summary>Static members: overloads, out and optional parameters, sequences, failures.</summary>
public static class Calculator
{
    public const int Answer = 42;

    public static int Calls { get; set; }

    public static long Add(long a, long b) => a + b;

    /// <summary>
    /// The extra 0.5 tells this overload from the long one: 1 and 2 give 3 there and 3.5 here.
    /// </summary>
    public static double Add(double a, double b) => a + b + 0.5;

    public static string Add(string a, string b) => a + b;

    public static long Add(long a, long b, long c) => a + b + c;

    public static bool IsPositive(double x) => x > 0;

    /// <summary>
    /// Division truncates toward zero: -7 by 2 gives -3, remainder -1. A zero divisor throws.
    /// </summary>
    public static int Divide(int a, int b, out int remainder)
    {
        remainder = a % b;
        return a / b;
    }

    /// <summary>
    /// Two times "ann" gives "hi ann;hi ann;", zero times an empty string.
    /// </summary>
    public static string Greet(string name = "you", int times = 1) => string.Concat(Enumerable.Repeat($"hi {name};", times));

    public static int Sum(int[] values) => values.Sum();

    public static int CountNames(List<string> names) => names.Count;

    public static int[] Range(int count) => [.. Enumerable.Range(0, count)];

    public static List<string> Words(string text) => [.. text.Split(' ')];

    public static void Fail(string message) => throw new InvalidOperationException(message);

    public static FixtureMode Next(FixtureMode mode) => mode == FixtureMode.Idle ? FixtureMode.Running : FixtureMode.Done;

    public static string Describe(Type type) => type.Name;

    public static FixtureRecord MakeRecord(string title) => new(title, title.Length, new FixtureRecord("inner", 1, null));

    public static object? Echo(object? value) => value;

    public static string Maybe(int? value) => value.HasValue ? $"some {value}" : "none";
}

namespace Bench;

/// <summary>
/// One measured run. Each benchmark prints what it measured next to its target and tells whether
/// the target was met; <c>dotnet run --project bench/Bench -c Release -- NAME</c> runs one.
/// </summary>
public interface IBenchmark
{
    /// <summary>The name used on the command line, lower-case with dashes.</summary>
    string Name { get; }

    string Description { get; }

    /// <summary>Runs the measurement, prints its figures and targets, and returns whether all targets were met.</summary>
    bool Run(TextWriter output);
}

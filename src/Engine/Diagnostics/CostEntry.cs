namespace Engine.Diagnostics;

/// <summary>The time one script entry, component hook or engine system took over the frames measured.</summary>
public sealed class CostEntry(string name)
{
    public string Name { get; } = name;

    public long Ticks { get; internal set; }

    public long Calls { get; internal set; }

    public double Milliseconds => Ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
}

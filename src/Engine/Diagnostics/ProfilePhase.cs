namespace Engine.Diagnostics;

/// <summary>The parts of a frame's own work the profiler tells apart; script time is taken out of each.</summary>
public enum ProfilePhase
{
    Update,
    Layout,
    Render,
}

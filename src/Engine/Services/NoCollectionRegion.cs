using System.Runtime;

namespace Engine.Services;

/// <summary>
/// Keeps garbage collections out of a stretch of frames (a boot, a level's first frames): a collection landing there
/// pauses a frame for longer than the frame lasts. The runtime collects once when the region begins, so begin it
/// before the first frame to protect; the region ends when <see cref="End"/> is called or when the program has
/// allocated the budget, whichever comes first, and collections then resume as usual.
/// </summary>
public static class NoCollectionRegion
{
    private static readonly Lock Gate = new();

    /// <summary>Whether a region is in force now (ended neither by <see cref="End"/> nor by its budget running out).</summary>
    public static bool IsActive => GCSettings.LatencyMode == GCLatencyMode.NoGCRegion;

    /// <summary>
    /// Begins a region that allows <paramref name="budgetBytes"/> of allocation (small and large objects together) by
    /// every thread; a region already in force is ended first. False when the runtime cannot set that much aside.
    /// </summary>
    public static bool Begin(long budgetBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(budgetBytes);
        lock (Gate)
        {
            EndActive();
            try
            {
                return GC.TryStartNoGCRegion(budgetBytes);
            }
            catch (ArgumentOutOfRangeException)
            {
                return false;
            }
        }
    }

    /// <summary>Ends the region; true when it was still in force, false when its budget had run out or none was begun.</summary>
    public static bool End()
    {
        lock (Gate)
        {
            return EndActive();
        }
    }

    private static bool EndActive()
    {
        if (!IsActive)
        {
            return false;
        }

        try
        {
            GC.EndNoGCRegion();
            return true;
        }
        catch (InvalidOperationException)
        {
            // The budget ran out between the check and the end: collections resumed on their own.
            return false;
        }
    }
}

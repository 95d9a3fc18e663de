namespace App.Running;

/// <summary>Runs the engine one frame at a time, with or without a window.</summary>
public interface IFrameDriver : IDisposable
{
    /// <summary>One frame; false once the application is quitting or its window closed.</summary>
    bool RunFrame();
}

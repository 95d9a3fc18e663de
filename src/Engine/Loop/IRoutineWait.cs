namespace Engine.Loop;

/// <summary>Something a routine can yield to wait on: an asynchronous operation, a request, a condition.</summary>
public interface IRoutineWait
{
    /// <summary>Read once per frame on the main thread; the routine resumes in the first frame it reads false.</summary>
    bool KeepWaiting { get; }
}

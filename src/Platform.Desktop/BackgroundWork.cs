using Engine;

namespace Platform.Desktop;

/// <summary>
/// Runs service calls off the main thread and hands their outcome back to it, so a slow or dead
/// service never stalls the frame loop. Must be started on the main thread.
/// </summary>
public static class BackgroundWork
{
    public static void Run<T>(Func<Task<T>> work, Action<T> done, Action<Exception> failed)
    {
        var mainThread = Runtime.Current.MainThread;
        Task.Run(work).ContinueWith(task => mainThread.Post(() =>
        {
            if (task.IsCompletedSuccessfully)
            {
                done(task.Result);
            }
            else
            {
                failed(task.Exception?.GetBaseException() ?? new TaskCanceledException(task));
            }
        }), TaskScheduler.Default);
    }
}

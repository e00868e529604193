using Plumtoe.Engine;

namespace Plumtoe.Game.Services;

/// <summary>
/// Continuations for the SDK stand-ins' tasks. Their tasks are completed on the main thread, at the frame the
/// engine's clock sets, so a continuation that runs synchronously runs there too, at that same frame.
/// A continuation that throws is written to the debug log instead of vanishing into its task.
/// </summary>
public static class MainThreadTasks
{
    public static Task ContinueWithOnMainThread(this Task task, Action<Task> continuation) =>
        task.ContinueWith(t => Guarded(() => continuation(t)), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    public static Task ContinueWithOnMainThread<T>(this Task<T> task, Action<Task<T>> continuation) =>
        task.ContinueWith(t => Guarded(() => continuation(t)), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    static void Guarded(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Error($"Exception in an SDK continuation: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
    }
}

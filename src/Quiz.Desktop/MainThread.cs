using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace Quiz.Desktop;

/// <summary>
/// Lets start-up run on a worker while the main thread opens the window: the worker hands the window's part of
/// the run back to the main thread, where the window and its context live.
/// </summary>
public static class MainThread
{
    private static BlockingCollection<Action>? _posted;

    /// <summary>Runs <paramref name="work"/> on the main thread: at once when called there, else handed over and waited for.</summary>
    public static int Invoke(Func<int> work)
    {
        var posted = _posted;
        if (posted is null) return work();
        int result = 0;
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        posted.Add(() =>
        {
            try { result = work(); }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
            finally { done.Set(); }
        });
        done.Wait();
        failure?.Throw();
        return result;
    }

    /// <summary>
    /// Starts <paramref name="work"/> on a worker, runs <paramref name="meanwhile"/> here, then runs here whatever
    /// the worker hands over with <see cref="Invoke"/> until it ends; its result.
    /// </summary>
    public static int Serve(Func<int> work, Action meanwhile)
    {
        var posted = new BlockingCollection<Action>();
        _posted = posted;
        var worker = Task.Factory.StartNew(() =>
        {
            try { return work(); }
            finally { posted.CompleteAdding(); }
        }, TaskCreationOptions.LongRunning);
        try
        {
            meanwhile();
            foreach (var action in posted.GetConsumingEnumerable()) action();
        }
        finally { _posted = null; }
        return worker.GetAwaiter().GetResult();
    }
}

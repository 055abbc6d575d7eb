using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace Brakmoor.Tests.Shared;

/// <summary>
/// One thread for every window a test process opens, alive until the process ends. The window library's graphics
/// driver leaves per-thread state with a clean-up routine in its own code, and unloads that code when the window
/// closes; a pool thread that drew a window and later retired ran the routine from unmapped memory and brought the
/// test process down. A thread that never ends never runs it.
/// </summary>
public static class WindowThread
{
    private static readonly BlockingCollection<Action> Work = new();
    private static readonly Lazy<Thread> Worker = new(() =>
    {
        var t = new Thread(() => { foreach (var a in Work.GetConsumingEnumerable()) a(); }) { IsBackground = true, Name = "window" };
        t.Start();
        return t;
    });

    /// <summary>Runs the test's window code on the window thread; its exceptions come back to the caller.</summary>
    public static void Run(Action test)
    {
        GlPin.Hold();
        if (Thread.CurrentThread == Worker.Value) { test(); return; }
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        Work.Add(() =>
        {
            try { test(); }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
            finally { done.Set(); }
        });
        done.Wait();
        failure?.Throw();
    }
}

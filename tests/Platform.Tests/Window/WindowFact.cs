using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Brakmoor.Platform.Backends.Raylib;
using Brakmoor.Tests.Shared;

namespace Brakmoor.Platform.Tests.Window;

/// <summary>A test that opens the real window; skipped, with the reason, where there is no display (raylib would crash).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!RaylibBackend.DisplayAvailable(out var reason)) Skip = "needs a display: " + reason;
    }
}

/// <summary>raylib has one global window, so window tests never run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Window";
}

/// <summary>
/// One window for all window tests, driven from one thread: its GL context belongs to that thread, and opening
/// and closing the window again and again sometimes crashes the window library.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;
    private RaylibBackend? _backend;
    private DisplayLock? _display;

    public WindowFixture()
    {
        _thread = new Thread(() => { foreach (var a in _work.GetConsumingEnumerable()) a(); }) { IsBackground = true, Name = "window" };
        _thread.Start();
    }

    /// <summary>Runs test code on the window's thread, with the window open; exceptions come back to the caller.</summary>
    public void Run(Action<RaylibBackend> test)
    {
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        _work.Add(() =>
        {
            try
            {
                _display ??= new DisplayLock();
                GlPin.Hold();
                test(_backend ??= RaylibBackend.Open(new WindowOptions { Audio = false }));
            }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
            finally { done.Set(); }
        });
        done.Wait();
        failure?.Throw();
    }

    public void Dispose()
    {
        if (_backend is not null) Run(b => b.Dispose());
        _work.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(10));
        _display?.Dispose();
    }
}

using Brakmoor.Platform.Backends.Raylib;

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
public sealed class WindowCollection
{
    public const string Name = "Window";
}

using Brakmoor.Tests.Shared;

namespace Brakmoor.Game.Tests;

/// <summary>
/// The window is one per process: tests that open it run one at a time, apart from the rest, and while they run
/// no other test process opens windows on the display.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<DisplayLock>
{
    public const string Name = "Window";
}

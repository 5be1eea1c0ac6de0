using WindowTesting;
using Xunit;

namespace Game.Desktop.Tests;

/// <summary>The window tests of this assembly: one window, one test at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}

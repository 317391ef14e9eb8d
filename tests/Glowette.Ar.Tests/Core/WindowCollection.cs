namespace Glowette.Ar.Tests.Core;

/// <summary>Tests that open a raylib window: one process has one window at a time, so they never run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "raylib window";
}

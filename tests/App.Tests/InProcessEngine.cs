namespace App.Tests;

/// <summary>
/// Tests that start the engine (or read the game's records) inside the test process: the engine
/// keeps one live world per process, so these run one at a time.
/// </summary>
[CollectionDefinition(Name)]
public sealed class InProcessEngine
{
    public const string Name = "engine in this process";
}

namespace App.Tests;

/// <summary>
/// The engine keeps one live world per process, and the game's records one data folder: tests
/// that start the engine or read and write records inside the test process take this lock for
/// that part, so their window runs still go side by side.
/// </summary>
internal static class InProcessEngine
{
    public static readonly object Gate = new();
}

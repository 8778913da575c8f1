namespace App.Tests;

/// <summary>
/// The game scene of the test build under Xvfb with the vehicles' stage: the car over a step, the
/// helicopter up and down, the tank's gun, the bike's lean, the hook's travel and pull, and a hat
/// and a gender change on the player; three frames are saved and checked.
/// </summary>
[Collection(VehicleStagesCollection.Name)]
public sealed class VehicleSmokeTests(VehicleStages run)
{
    [Fact]
    public void The_vehicles_the_hook_and_a_costume_change_play_through_in_the_game()
    {
        run.AssertExitedCleanly();
        var line = run.Lines("[VehicleStage]").FirstOrDefault(l => l.Contains("car climbed", StringComparison.Ordinal)) ?? "(no line)\n" + run.Output;
        Assert.True(System.Text.RegularExpressions.Regex.IsMatch(line, @"car climbed True braked True out True; helicopter rose \d+ descended True; tank shots [1-9]\d*; bike lean yes; hook travelled True pulled True; costume hat True female True"),
            "the stage saw: " + string.Join("\n", run.Lines("[VehicleStage]")));
        foreach (var frame in new[] { "drive", "rope", "costume" })
            run.AssertRealFrame("vehicles-" + frame);
    }
}

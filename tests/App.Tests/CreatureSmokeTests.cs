using System.Text.RegularExpressions;

namespace App.Tests;

/// <summary>
/// The game scene of the test build under Xvfb with the creatures' stages: by day townspeople
/// wander, a builder raises a model and pets roam, and a pet is mounted with the E key at the
/// pointer (the stage's scripted input); at forced night zombies and a boss hunt the player after a
/// hit, their HP bars shown. Each stage logs what it saw and saves a frame.
/// </summary>
[Collection(PopupAndCreatureStagesCollection.Name)]
public sealed class CreatureSmokeTests(PopupAndCreatureStages run)
{
    private string StageLine(string start) =>
        run.Lines("[CreatureStage] " + start).FirstOrDefault() ?? "(no line)\n" + run.Output;

    [Fact]
    public void By_day_townspeople_wander_a_builder_builds_pets_roam_and_a_pet_is_ridden_with_E()
    {
        run.AssertExitedCleanly();
        var line = StageLine("day:");
        Assert.True(Regex.IsMatch(line, @"townspeople 2 wandering [12], builder blocks [1-9]\d*, pets 2, riding True"), "the stage saw: " + line);
        run.AssertRealFrame("creatures-day");
    }

    [Fact]
    public void At_forced_night_zombies_and_a_boss_hunt_the_player_after_a_hit_with_their_hp_bars_shown()
    {
        run.AssertExitedCleanly();
        var line = StageLine("night:");
        Assert.True(line.Contains("night: True, hunting 4 of 4, boss hunting True, hp bars shown 4", StringComparison.Ordinal), "the stage saw: " + line);
        run.AssertRealFrame("creatures-night");
    }
}

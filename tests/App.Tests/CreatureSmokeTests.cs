using System.Diagnostics;

namespace App.Tests;

/// <summary>
/// The game scene of the test build under Xvfb with the creatures' stage: by day townspeople
/// wander, a builder raises a model and pets roam, and a pet is mounted with the E key at the pointer
/// (the stage's scripted input); at forced night zombies and a boss hunt the player after a hit, their HP
/// bars shown. The stage logs what it saw, saves a frame and quits.
/// </summary>
public sealed class CreatureSmokeTests
{
    private static string GameDll => Path.Combine(AppContext.BaseDirectory, "Vesk.dll");

    private static (int code, string output) RunStage(string stage, string shot)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "vesk-creatures-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("dotnet");
        foreach (var a in new[] { GameDll, "--data-dir", dataDir }) psi.ArgumentList.Add(a);
        psi.Environment["VESK_TEST_BUILD"] = "1";
        psi.Environment["VESK_CREATURE_STAGE"] = stage;
        psi.Environment["VESK_CREATURE_STAGE_SHOT"] = shot;
        try
        {
            using var x = XServer.Start();
            return x.Run(psi, WindowSmokeTests.Patience);
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    private static string StageLine(string output) =>
        output.Split('\n').FirstOrDefault(l => l.Contains("[CreatureStage]", StringComparison.Ordinal)) ?? "";

    private static void AssertRealFrame(string shot, string output)
    {
        Assert.True(File.Exists(shot), "no frame was saved\n" + output);
        var img = PngImage.Load(shot);
        Assert.True(img.DistinctColours() >= 4 && img.DominantShare() < 0.9, "the frame is blank");
        File.Delete(shot);
    }

    [Fact]
    public void By_day_townspeople_wander_a_builder_builds_pets_roam_and_a_pet_is_ridden_with_E()
    {
        string shot = Path.Combine(Path.GetTempPath(), $"vesk-creatures-day-{Guid.NewGuid():N}.png");
        var (code, output) = RunStage("day", shot);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        var line = StageLine(output);
        Assert.True(System.Text.RegularExpressions.Regex.IsMatch(line, @"townspeople 2 wandering [12], builder blocks [1-9]\d*, pets 2, riding True"),
            "the stage saw: " + line + "\n" + output);
        AssertRealFrame(shot, output);
    }

    [Fact]
    public void At_forced_night_zombies_and_a_boss_hunt_the_player_after_a_hit_with_their_hp_bars_shown()
    {
        string shot = Path.Combine(Path.GetTempPath(), $"vesk-creatures-night-{Guid.NewGuid():N}.png");
        var (code, output) = RunStage("night", shot);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        var line = StageLine(output);
        Assert.True(line.Contains("night: True, hunting 4 of 4, boss hunting True, hp bars shown 4", StringComparison.Ordinal),
            "the stage saw: " + line + "\n" + output);
        AssertRealFrame(shot, output);
    }
}

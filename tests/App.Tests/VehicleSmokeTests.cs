using System.Diagnostics;

namespace App.Tests;

/// <summary>
/// The game scene of the test build under Xvfb with the vehicles' stage: the car over a step, the
/// helicopter up and down, the tank's gun, the bike's lean, the hook's travel and pull, and a hat
/// and a gender change on the player; three frames are saved and checked.
/// </summary>
public sealed class VehicleSmokeTests
{
    [Fact]
    public void The_vehicles_the_hook_and_a_costume_change_play_through_in_the_game()
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "vesk-vehicles-" + Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(Path.GetTempPath(), $"vesk-vehicles-{Guid.NewGuid():N}.png");
        var game = Path.Combine(AppContext.BaseDirectory, "Vesk.dll");
        var psi = new ProcessStartInfo("dotnet");
        foreach (var a in new[] { game, "--data-dir", dataDir }) psi.ArgumentList.Add(a);
        psi.Environment["VESK_TEST_BUILD"] = "1";
        psi.Environment["VESK_VEHICLE_STAGE"] = "1";
        psi.Environment["VESK_VEHICLE_STAGE_SHOT"] = shot;
        int code;
        string output;
        using (var x = XServer.Start())
            (code, output) = x.Run(psi, WindowSmokeTests.Patience);
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        Assert.True(code == 0, $"exit code {code}\n{output}");
        var line = output.Split('\n').FirstOrDefault(l => l.Contains("[VehicleStage]", StringComparison.Ordinal)) ?? "";
        Assert.Matches(@"car climbed True braked True out True; helicopter rose \d+ descended True; tank shots [1-9]\d*; bike lean yes; hook travelled True pulled True; costume hat True female True", line);
        foreach (var frame in new[] { "drive", "rope", "costume" })
        {
            var file = shot[..^4] + "-" + frame + ".png";
            Assert.True(File.Exists(file), $"no {frame} frame was saved\n{output}");
            var img = PngImage.Load(file);
            Assert.True(img.DistinctColours() >= 4 && img.DominantShare() < 0.9, $"the {frame} frame is blank");
            File.Delete(file);
        }
    }
}

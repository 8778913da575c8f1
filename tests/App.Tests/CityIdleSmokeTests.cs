using System.Diagnostics;
using System.Text.RegularExpressions;

namespace App.Tests;

/// <summary>
/// Real play left alone: a first launch of the test build into the City with the shipped spawner
/// and auto battle on, the player touching nothing for a minute of game time. Armed townspeople
/// fight each other around the fountain; none of it may reach or turn on the idle player.
/// </summary>
public sealed class CityIdleSmokeTests
{
    private static string GameDll => Path.Combine(AppContext.BaseDirectory, "Vesk.dll");

    [Fact]
    public void A_first_launch_into_the_City_left_idle_for_a_minute_takes_no_damage()
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "vesk-city-idle-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("dotnet");
        psi.ArgumentList.Add(GameDll);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        psi.Environment["VESK_TEST_BUILD"] = "1";
        psi.Environment["VESK_CREATURE_STAGE"] = "city-idle";
        (int code, string output) run;
        try
        {
            using var x = XServer.Start();
            run = x.Run(psi, WindowSmokeTests.Patience);
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
        var (code, output) = run;
        Assert.True(code == 0, $"exit code {code}\n{output}");
        var line = output.Split('\n').FirstOrDefault(l => l.Contains("[CreatureStage] city-idle", StringComparison.Ordinal)) ?? "";
        Assert.True(Regex.IsMatch(line, @"map City, auto battle True, townspeople [1-9]\d* .*turned on the player 0, .*hits 0 damage 0, alive True, watched 60 s"),
            "the stage saw: " + line + "\n" + output);
    }
}

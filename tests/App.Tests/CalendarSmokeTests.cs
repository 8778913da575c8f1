using Engine;
using Vesk;
using Vesk.Data;

namespace App.Tests;

/// <summary>
/// A later launch of a player who has played once: the home screen opens the log-in calendar with day 1
/// claimable; with day 1 claimed and the test build's clock a day on, day 2 is unlocked.
/// </summary>
public sealed class CalendarSmokeTests
{
    private static string GameDll => Path.Combine(AppContext.BaseDirectory, "Vesk.dll");

    /// <summary>
    /// One launch, ended as soon as the calendar has filled its days (the home scene loads under the boot
    /// screen and opens it there; it logs each day's record as it fills, all in one frame); the last
    /// frame drawn is saved.
    /// </summary>
    private static (int code, string output) Run(string dataDir, string shot, int shiftDays)
    {
        var env = new Dictionary<string, string>();
        if (shiftDays != 0)
        {
            env["VESK_TEST_BUILD"] = "1";
            env["VESK_CLOCK_SHIFT_DAYS"] = shiftDays.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        using var x = XServer.Start();
        using var game = new GameProcess(x, env, dataDir, "--screenshot", shot);
        game.WaitForLine("data quest id : Day1, status: ");
        int code = game.Quit();
        return (code, game.Output);
    }

    /// <summary>The record of a player past the first launch, written as the game writes it.</summary>
    private static void WriteRecord(string dataDir, Action<PlayerData> change)
    {
        lock (InProcessEngine.Gate) Write(dataDir, change);
    }

    private static void Write(string dataDir, Action<PlayerData> change)
    {
        Application.SetDataPathOverride(dataDir);
        try
        {
            PlayerData.Unload();
            var player = PlayerData.LoadLast();
            if (player.userInfo == null)
                player.CreateUserData("Smoke", true);
            player.firstTimeOpenApp = 1;
            change(player);
            player.Save();
        }
        finally
        {
            PlayerData.Unload();
            Application.SetDataPathOverride(null);
        }
    }

    private static void AssertRealFrame(string shot, string output)
    {
        Assert.True(File.Exists(shot), "no frame\n" + output);
        var img = PngImage.Load(shot);
        Assert.True(img.DistinctColours() >= 4 && img.DominantShare() < 0.9, "the frame is blank");
    }

    [Fact]
    public void The_calendar_opens_with_day_one_claimable_and_a_utc_day_after_its_claim_day_two_is_unlocked()
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "vesk-calendar-" + Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(dataDir + "-shot.png");
        try
        {
            WriteRecord(dataDir, _ => { });
            var (code, output) = Run(dataDir, shot, 0);
            Assert.True(code == 0, $"exit code {code}\n{output}");
            Assert.Contains("data quest id : Day1, status: Can_claim", output);
            Assert.DoesNotContain("data quest id : Day2", output);
            AssertRealFrame(shot, output);

            WriteRecord(dataDir, p => p.GetQuestData(4, "Day1")!.status = Quest_Status.Claimed);
            (code, output) = Run(dataDir, shot, 1);
            Assert.True(code == 0, $"exit code {code}\n{output}");
            Assert.Contains("data quest id : Day1, status: Claimed", output);
            Assert.Contains("data quest id : Day2, status: Can_claim", output);
            AssertRealFrame(shot, output);
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
            try { File.Delete(shot); } catch (IOException) { }
        }
    }
}

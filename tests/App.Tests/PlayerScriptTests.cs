using System.Diagnostics;

namespace App.Tests;

/// <summary>
/// The real game under Xvfb, played by the "player-script" scene through the input feed: every
/// leg (walking to dying and respawning) must report ok, and the closing frame must show the
/// character beside a block.
/// </summary>
public sealed class PlayerScriptTests
{
    [Fact]
    public void A_scripted_player_walks_builds_fights_its_way_through_every_leg_and_the_frame_shows_it()
    {
        string shot = Path.Combine(Path.GetTempPath(), $"vesk-script-{Guid.NewGuid():N}.png");
        string dataDir = Path.Combine(Path.GetTempPath(), "vesk-script-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("dotnet");
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Vesk.dll"),
                     "--scene", "player-script", "--frames", "20000", "--width", "640", "--height", "360", "--data-dir", dataDir })
            psi.ArgumentList.Add(a);
        psi.Environment["VESK_TEST_BUILD"] = "1";
        psi.Environment["VESK_SCRIPT_SCREENSHOT"] = shot;
        string output;
        using (var x = XServer.Start())
            (_, output) = x.Run(psi, WindowSmokeTests.Patience);
        try { Directory.Delete(dataDir, true); } catch (IOException) { }

        var legs = output.Split('\n').Where(l => l.Contains("[script] ", StringComparison.Ordinal)).ToList();
        Assert.True(legs.Any(l => l.Contains("done: 18 ok, 0 failed", StringComparison.Ordinal)), string.Join("\n", legs));
        Assert.DoesNotContain(legs, l => l.Contains("FAILED", StringComparison.Ordinal));
        foreach (var leg in new[] { "walk", "run", "jump", "climb", "fly", "swim", "crouch", "torch", "place", "break", "throw", "orbit", "zoom", "view", "model whole", "model with hints", "die and respawn" })
            Assert.Contains(legs, l => l.Contains("[script] " + leg + ": ok", StringComparison.Ordinal));

        Assert.True(File.Exists(shot), "no closing frame\n" + output);
        var img = PngImage.Load(shot);
        int shirt = 0, stone = 0;
        for (int i = 0; i < img.Rgba.Length; i += 4)
        {
            int r = img.Rgba[i], g = img.Rgba[i + 1], b = img.Rgba[i + 2];
            // The character's cyan shirt and the grey stone block beside it.
            if (b > 150 && g > 120 && r < 90 && b > r + 80) shirt++;
            if (Math.Abs(r - g) < 12 && Math.Abs(g - b) < 12 && r is > 60 and < 160) stone++;
        }
        Assert.True(shirt > 800, $"the character is not in the frame ({shirt} shirt pixels)");
        Assert.True(stone > 2000, $"no block in the frame ({stone} stone pixels)");
        File.Delete(shot);
    }
}

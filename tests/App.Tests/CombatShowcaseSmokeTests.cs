namespace App.Tests;

/// <summary>The game scene in the test build with the items at work, in the real window.</summary>
public sealed class CombatShowcaseSmokeTests
{
    [Fact]
    public void A_rocket_craters_a_wall_flames_set_blocks_burning_and_a_turret_hits_its_target()
    {
        string shot = Path.Combine(Path.GetTempPath(), $"vesk-combat-{Guid.NewGuid():N}.png");
        // The showcase quits by itself once it has played; the frame count only bounds a stuck run.
        var (code, output) = WindowSmokeTests.RunGame(shot, 1_000_000, new Dictionary<string, string> { ["VESK_TEST_BUILD"] = "1" }, "--scene", "combat-showcase");
        Assert.True(code == 0, $"exit code {code}\n{output}");
        Assert.Contains("[CombatShowcase] done", output);
        Assert.True(Number(output, "crater: ") > 0, output);
        Assert.True(Number(output, "burning blocks: ") > 0, output);
        Assert.True(Number(output, "turret hits: ") > 0, output);
        Assert.True(File.Exists(shot), "no screenshot was saved\n" + output);
        var img = PngImage.Load(shot);
        Assert.True(img.DistinctColours() >= 4 && img.DominantShare() < 0.9, "the frame is blank");
        File.Delete(shot);
    }

    private static int Number(string output, string after)
    {
        int i = output.LastIndexOf(after, StringComparison.Ordinal);
        if (i < 0) return -1;
        i += after.Length;
        int j = i;
        while (j < output.Length && char.IsDigit(output[j])) j++;
        return int.Parse(output.AsSpan(i, j - i), System.Globalization.CultureInfo.InvariantCulture);
    }
}

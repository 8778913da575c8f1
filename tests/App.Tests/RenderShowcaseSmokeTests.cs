namespace App.Tests;

/// <summary>The renderer's showcase under Xvfb: lit and transparent meshes, particles, a line and a
/// render texture on a panel must all reach the saved frame.</summary>
public sealed class RenderShowcaseSmokeTests
{
    [Fact]
    public void ShowcaseFrameShowsThePreviewTextureAndParticles()
    {
        string shot = Path.Combine(Path.GetTempPath(), $"vesk-render-{Guid.NewGuid():N}.png");
        var (code, output) = WindowSmokeTests.RunGame(shot, 90, "--scene", "render-showcase");
        Assert.True(code == 0, $"exit code {code}\n{output}");
        var img = PngImage.Load(shot);
        Assert.True(img.DistinctColours() >= 200, $"only {img.DistinctColours()} colours");

        // The preview camera clears its texture to a dark violet no other object in the scene has,
        // and the fountain's particles are the only orange near the right of the frame.
        // The swarm on the left is the only purple: more particles than one draw holds, all drawn.
        int violet = 0, orange = 0, purple = 0;
        for (int i = 0; i < img.Rgba.Length; i += 4)
        {
            int r = img.Rgba[i], g = img.Rgba[i + 1], b = img.Rgba[i + 2];
            if (Math.Abs(r - 31) < 6 && Math.Abs(g - 26) < 6 && Math.Abs(b - 46) < 6) violet++;
            int x = (i / 4) % img.Width;
            if (x > 860 && r > 200 && g is > 60 and < 200 && b < 90) orange++;
            if (x < 560 && r is > 100 and < 180 && g < 70 && b > 200) purple++;
        }
        Assert.True(violet > 2000, $"render texture not shown ({violet} violet pixels)");
        Assert.True(orange > 200, $"particles not drawn ({orange} orange pixels)");
        Assert.True(purple > 3000, $"the swarm's particles not all drawn ({purple} purple pixels)");
        var drawn = System.Text.RegularExpressions.Regex.Match(output, @"renderer: last frame .* (\d+) particles");
        Assert.True(drawn.Success && int.Parse(drawn.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) >= 2600, output);
        File.Delete(shot);
    }
}

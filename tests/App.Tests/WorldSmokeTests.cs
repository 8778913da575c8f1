using System.Diagnostics;
using System.Text.RegularExpressions;

namespace App.Tests;

/// <summary>
/// The world's smoke run under Xvfb in the test build, in two parts played side by side: one enters a
/// Village world from the world list, builds a model with hints, empties a block and flies 1.2 km so
/// the origin shifts, then enters the Village world again to see them kept; the other enters a new
/// Village world for noon and hour 23.52, rain and decorations, and a City world. Each check reads
/// the stage's own lines and real frames.
/// </summary>
public sealed class WorldSmokeTests
{
    private static string GameDll => Path.Combine(AppContext.BaseDirectory, "Vesk.dll");

    internal static (int code, string output) Run(string dir, string part, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet");
        foreach (var a in new[] { GameDll, "--data-dir", Path.Combine(dir, "data") }) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["VESK_TEST_BUILD"] = "1";
        psi.Environment["VESK_WORLD_STAGE"] = part;
        psi.Environment["VESK_WORLD_STAGE_DIR"] = dir;
        using var x = XServer.Start();
        return x.Run(psi, WindowSmokeTests.Patience);
    }

    /// <summary>The stage's line holds the pattern; a failure shows the whole line (a match failure cuts it short).</summary>
    private static void Matches(string pattern, string line) =>
        Assert.True(Regex.IsMatch(line, pattern), "the stage saw: " + line);

    private static string Line(string output, string start) =>
        output.Split('\n').FirstOrDefault(l => l.Contains("[WorldStage] " + start, StringComparison.Ordinal))?.Trim() ?? "(no line '" + start + "')\n" + output;

    internal static PngImage Frame(string dir, string name)
    {
        var path = Path.Combine(dir, "world-" + name + ".png");
        Assert.True(File.Exists(path), "no frame " + name);
        var img = PngImage.Load(path);
        Assert.True(img.DistinctColours() >= 4 && img.DominantShare() < 0.9, "the frame " + name + " is blank");
        return img;
    }

    private static double Brightness(PngImage img)
    {
        double sum = 0;
        var px = img.Rgba;
        for (int i = 0; i < px.Length; i += 4) sum += 0.3 * px[i] + 0.59 * px[i + 1] + 0.11 * px[i + 2];
        return sum / (px.Length / 4);
    }

    [Fact]
    public async Task A_tour_of_both_world_types_shows_the_clock_rain_decorations_a_kept_model_and_stock_and_one_shift()
    {
        string keepDir = Path.Combine(Path.GetTempPath(), "vesk-world-keep-" + Guid.NewGuid().ToString("N"));
        string lookDir = Path.Combine(Path.GetTempPath(), "vesk-world-look-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(keepDir);
        Directory.CreateDirectory(lookDir);
        try
        {
            // The two parts share nothing but the build: each its own display, data folder and frames.
            var keepRun = Task.Run(() => Run(keepDir, "keep"));
            var look = await Task.Run(() => Run(lookDir, "look"));
            var keep = await keepRun;

            var (code, output) = look;
            Assert.True(code == 0, $"exit code {code}\n{output}");
            Assert.Contains("[WorldStage] done", output);
            Assert.Single(Regex.Matches(output, @"\[WorldStage\] entered Village from the world list"));
            Assert.Contains("entered City: map City, finite True, custom centre True", Line(output, "entered City:"));
            Matches(@"noon daylight 1\.00, hour 23\.52 daylight 0\.30, night True", Line(output, "day and night"));
            Matches(@"rain: (2[5-9]|30)\d\d drops, sound True", Line(output, "rain"));
            Matches(@"fence pieces 6, door open True, stair turned True", Line(output, "decorations"));
            double noon = Brightness(Frame(lookDir, "noon")), night = Brightness(Frame(lookDir, "night"));
            Assert.True(night < noon * 0.7, $"hour 23.52 ({night:0}) is not darker than noon ({noon:0})");
            foreach (var name in new[] { "rain", "decorations", "city" }) Frame(lookDir, name);

            (code, output) = keep;
            Assert.True(code == 0, $"exit code {code}\n{output}");
            Assert.Contains("[WorldStage] done", output);
            Assert.Equal(2, Regex.Matches(output, @"\[WorldStage\] entered Village from the world list").Count);
            Matches(@"placed with hints True, blocks built 3, record saved True", Line(output, "model"));
            Matches(@"Sand 0, refill pending True", Line(output, "stock"));
            Matches(@"shift: 1 after .*terrain chunks drawn around (2[0-5]) of 25", Line(output, "shift"));
            Matches(@"model back True, built 3, ghost True, hint on it True, Sand 0 pending True", Line(output, "re-entry"));
            foreach (var name in new[] { "model", "shift", "reentry" }) Frame(keepDir, name);
        }
        finally
        {
            try { Directory.Delete(keepDir, true); } catch (IOException) { }
            try { Directory.Delete(lookDir, true); } catch (IOException) { }
        }
    }
}

/// <summary>The model-tools showcase with its converted ".vox" files, in the real window.</summary>
public sealed class ModelToolsSmokeTests
{
    [Fact]
    public void The_model_tools_showcase_converts_our_vox_files_and_shows_them()
    {
        string dir = Path.Combine(Path.GetTempPath(), "vesk-vox-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string shot = Path.Combine(dir, "world-showcase.png");
            var (code, output) = WorldSmokeTests.Run(dir, "tour", "--scene", "model-tools-showcase", "--frames", "240", "--screenshot", shot);
            Assert.True(code == 0, $"exit code {code}\n{output}");
            Assert.Contains("[VoxConvert] 'Models/windmill.vox': model 11 x 7 x 18, 297 voxels", output);
            Assert.Contains("[VoxConvert] 'Models/statue.vox'", output);
            Assert.Contains("[DemoModel] markers 297", output);
            WorldSmokeTests.Frame(dir, "showcase");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

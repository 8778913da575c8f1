using System.Diagnostics;

namespace App.Tests;

/// <summary>
/// Opens the real window under Xvfb, runs frames and checks the saved frame shows something.
/// </summary>
public sealed class WindowSmokeTests
{
    private static string GameDll => Path.Combine(AppContext.BaseDirectory, "Vesk.dll");

    internal static (int exitCode, string output) RunGame(string screenshot, int frames, params string[] extra)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "vesk-smoke-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", GameDll, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", screenshot, "--data-dir", dataDir })
            psi.ArgumentList.Add(a);
        foreach (var a in extra) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("xvfb-run did not start");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(180_000))
        {
            p.Kill(true);
            throw new TimeoutException("the game did not exit within 180 s");
        }
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>The game from its boot scene, then each layer's showcase scene.</summary>
    [Theory]
    [InlineData(null, 120)]
    [InlineData("engine-demo", 30)]
    [InlineData("render-showcase", 60)]
    [InlineData("ui-showcase", 30)]
    [InlineData("figure-showcase", 60)]
    [InlineData("voxel-showcase", 90)]
    [InlineData("worldgen-showcase", 90)]
    public void Window_OpensRunsAndDrawsARealFrame(string? scene, int frames)
    {
        Assert.True(File.Exists("/usr/bin/xvfb-run"), "xvfb-run is needed for the window smoke test (apt-get install xvfb)");
        string shot = Path.Combine(Path.GetTempPath(), $"vesk-smoke-{Guid.NewGuid():N}.png");
        var (code, output) = scene is null ? RunGame(shot, frames) : RunGame(shot, frames, "--scene", scene);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        Assert.True(File.Exists(shot), "no screenshot was saved\n" + output);
        var img = PngImage.Load(shot);
        Assert.Equal(1280, img.Width);
        Assert.Equal(720, img.Height);
        // A blank frame is one colour (or nearly): the clear colour with nothing drawn over it.
        Assert.True(img.DistinctColours() >= 4 && img.DominantShare() < 0.9,
            $"the frame is blank ({img.DistinctColours()} colours, {img.DominantShare():P0} of one colour)");
        File.Delete(shot);
    }
}

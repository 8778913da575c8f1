using System.Diagnostics;

namespace App.Tests;

/// <summary>
/// Opens the real window under Xvfb, runs frames and checks the saved frame shows something.
/// </summary>
public sealed class WindowSmokeTests
{
    private static string GameDll => Path.Combine(AppContext.BaseDirectory, "Vesk.dll");

    /// <summary>How long a window run may take before it counts as hung (a loaded machine is slow, not stuck).</summary>
    internal static readonly TimeSpan Patience = TimeSpan.FromMinutes(8);

    /// <summary>The game for a number of frames on a private X server, with a private data folder; its exit code and output.</summary>
    internal static (int exitCode, string output) RunGame(string screenshot, int frames, params string[] extra) =>
        RunGame(screenshot, frames, new Dictionary<string, string>(), extra);

    internal static (int exitCode, string output) RunGame(string screenshot, int frames, IReadOnlyDictionary<string, string> environment, params string[] extra)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "vesk-smoke-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("dotnet");
        foreach (var a in new[] { GameDll, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", screenshot, "--data-dir", dataDir })
            psi.ArgumentList.Add(a);
        foreach (var a in extra) psi.ArgumentList.Add(a);
        foreach (var (k, v) in environment) psi.Environment[k] = v;
        try
        {
            using var x = XServer.Start();
            return x.Run(psi, Patience);
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    /// <summary>The game from its boot scene, then the first layers' showcase scenes (the others: <see cref="WorldShowcaseSmokeTests"/>, side by side).</summary>
    [Theory]
    [InlineData(null, 120)]
    [InlineData("engine-demo", 30)]
    [InlineData("ui-showcase", 30)]
    [InlineData("figure-showcase", 60)]
    public void Window_OpensRunsAndDrawsARealFrame(string? scene, int frames) => AssertRealFrame(scene, frames);

    internal static void AssertRealFrame(string? scene, int frames)
    {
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

/// <summary>The showcases of the renderer, the voxels and the world generator in the real window.</summary>
public sealed class WorldShowcaseSmokeTests
{
    [Theory]
    [InlineData("render-showcase", 60)]
    [InlineData("voxel-showcase", 90)]
    [InlineData("worldgen-showcase", 90)]
    public void Window_OpensRunsAndDrawsARealFrame(string scene, int frames) => WindowSmokeTests.AssertRealFrame(scene, frames);
}

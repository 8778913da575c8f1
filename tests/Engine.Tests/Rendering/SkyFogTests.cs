/*
 * Checks the colours fog takes, the telling of software renderers by name and the values the
 * multisampling setting accepts. The fog test is one running scenario: each step changes
 * RenderSettings, the sky material or the camera and asks FogColours.For again, so later steps
 * depend on what earlier ones left set. Dispose resets the engine state after each case.
 */
using Engine;

namespace Engine.Tests.Rendering;

public class SkyFogTests : IDisposable
{
    public void Dispose() => EngineRuntime.Reset();

    /// <summary>
    /// Compares by distance because products such as 0.7 * 0.5 need not come out exact in floats.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Fog_takes_the_colour_behind_the_world_when_it_follows_the_sky()
    {
        _ = new HeadlessHost();
        var cam = new GameObject("cam").AddComponent<Camera>();
        var sky = new Material("Skybox/Gradient");
        sky.SetColor("_SkyTint", new Color(0.2f, 0.4f, 0.8f, 1));
        sky.SetColor("_HorizonColor", new Color(0.7f, 0.8f, 0.9f, 1));
        sky.SetFloat("_Exposure", 0.5f);
        RenderSettings.fogColor = new Color(1, 0, 0, 1);

        // Off: the fog's own colour, the same every way.
        var f = FogColours.For(cam, sky, null);
        Assert.Equal(new Vector3(1, 0, 0), f.horizon);
        Assert.Equal(f.horizon, f.top);

        // On: the sky's colours times its exposure (a clock that darkens the sky darkens the fog).
        RenderSettings.fogFollowsSky = true;
        f = FogColours.For(cam, sky, null);
        // Horizon (0.7, 0.8, 0.9) and tint (0.2, 0.4, 0.8), each times the exposure of 0.5.
        Near(new Vector3(0.35f, 0.4f, 0.45f), f.horizon);
        Near(new Vector3(0.1f, 0.2f, 0.4f), f.top);
        sky.SetFloat("_Exposure", 0f);
        Assert.Equal(Vector3.Zero, FogColours.For(cam, sky, null).horizon);

        // Without a sky material the render settings' horizon colour is the sky's.
        RenderSettings.skyHorizonColor = new Color(0.6f, 0.7f, 0.8f, 1);
        Near(new Vector3(0.6f, 0.7f, 0.8f), FogColours.For(cam, SkyColours.Current(), null).horizon);
        // A camera clearing to a colour: that colour.
        cam.backgroundColor = new Color(0.1f, 0.2f, 0.3f, 1);
        Near(new Vector3(0.1f, 0.2f, 0.3f), FogColours.For(cam, null, null).horizon);
    }

    /// <summary>
    /// "LLVM" appears both in the llvmpipe name and in that of a real AMD card, so that word alone
    /// cannot decide.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("SwiftShader Device (Subzero)", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon Graphics (radeonsi, renoir, LLVM 15.0.7)", false)]
    public void Software_rasterisers_are_told_from_graphics_cards(string renderer, bool software) =>
        Assert.Equal(software, SystemInfo.IsSoftwareRenderer(renderer));

    /// <summary>
    /// Negative values become -1, 1 counts as off, 3 drops to the next lower count of 2, and 16 is
    /// capped at 8.
    /// </summary>
    [Theory]
    [InlineData(-5, -1)]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    [InlineData(4, 4)]
    [InlineData(16, 8)]
    public void Multisampling_settings_are_off_automatic_or_a_supported_count(int asked, int kept)
    {
        QualitySettings.antiAliasing = asked;
        Assert.Equal(kept, QualitySettings.antiAliasing);
        // The setting is static and would outlive this case, so it is put back to -1.
        QualitySettings.antiAliasing = -1;
    }
}

/*
 * Checks the pure maths of spatial sound with fixed numbers: fall-off by distance, pan by
 * direction, and the blend between flat and spatial playback.
 */
using Engine;

namespace Engine.Tests.Audio;

public class SpatialAudioTests
{
    /// <summary>
    /// The range runs from 1 to 100. Logarithmic is 1 / distance, held at 1 below the minimum;
    /// linear at 50.5 gives (100 - 50.5) / 99 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, AudioRolloffMode.Logarithmic, 1f)]
    [InlineData(1f, AudioRolloffMode.Logarithmic, 1f)]
    [InlineData(4f, AudioRolloffMode.Logarithmic, 0.25f)]
    [InlineData(1000f, AudioRolloffMode.Logarithmic, 0.01f)] // holds the value at the max distance
    [InlineData(1f, AudioRolloffMode.Linear, 1f)]
    [InlineData(50.5f, AudioRolloffMode.Linear, 0.5f)]
    [InlineData(100f, AudioRolloffMode.Linear, 0f)]
    [InlineData(200f, AudioRolloffMode.Linear, 0f)]
    public void AttenuationByDistance(float distance, AudioRolloffMode mode, float expected) =>
        Assert.Equal(expected, SpatialAudio.Attenuation(distance, 1f, 100f, mode), 4);

    /// <summary>
    /// Pan is the share of the unit direction along the listener's right: 3 / √18 = 0.7071. A
    /// source on the listener has no direction and must give 0.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 0f, 1f)]    // to the right
    [InlineData(-5f, 0f, 0f, -1f)]  // to the left
    [InlineData(0f, 0f, 5f, 0f)]    // ahead
    [InlineData(0f, 0f, -5f, 0f)]   // behind
    [InlineData(3f, 0f, 3f, 0.7071f)]
    [InlineData(0f, 0f, 0f, 0f)]    // on the listener
    public void PanFromListener(float x, float y, float z, float expected) =>
        Assert.Equal(expected, SpatialAudio.Pan(Vector3.Zero, Vector3.UnitX, new Vector3(x, y, z)), 3);

    [Fact]
    public void PanGainsKeepPowerAndBlendGoesFrom2DTo3D()
    {
        foreach (var pan in new[] { -1f, -0.3f, 0f, 0.6f, 1f })
        {
            var (l, r) = SpatialAudio.PanGains(pan);
            Assert.Equal(1f, l * l + r * r, 4);
        }
        // Blend 0 ignores distance and keeps the source's own pan of 0.2; blend 1 takes the
        // attenuation 0.1 and the spatial pan -1.
        var flat = SpatialAudio.Mix(0f, 0.2f, 0.1f, -1f);
        var full = SpatialAudio.Mix(1f, 0.2f, 0.1f, -1f);
        Assert.Equal(1f, flat.gain, 5);
        Assert.Equal(0.2f, flat.pan, 5);
        Assert.Equal(0.1f, full.gain, 5);
        Assert.Equal(-1f, full.pan, 5);
    }
}

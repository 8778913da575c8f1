/*
 * Checks that textures survive PNG encoding and failed loads, that sky materials expose their
 * exposure by name, and that quality levels clamp and announce changes. The quality level is
 * static state with a static event, so that class resets it after each test.
 */
using Engine;

namespace Engine.Tests.Rendering;

public class TextureAndMaterialTests
{
    [Fact]
    public void PngRoundTripKeepsPixelsAndTheBottomRowFirst()
    {
        var t = new Texture2D(3, 2);
        t.SetPixel(0, 0, new Color(1, 0, 0, 1));    // bottom-left
        t.SetPixel(2, 1, new Color(0, 0, 1, 0.5f)); // top-right
        var back = Texture2D.FromPng(t.EncodeToPNG());

        Assert.Equal((3, 2), (back.width, back.height));
        Assert.Equal(new Color32(255, 0, 0, 255), back.GetPixel32(0, 0));
        // An alpha of 0.5 is 127.5 out of 255 and is rounded up to 128.
        Assert.Equal(new Color32(0, 0, 255, 128), back.GetPixel32(2, 1));
        // This pixel was never set: a new texture starts out clear.
        Assert.Equal(new Color32(0, 0, 0, 0), back.GetPixel32(1, 0));
    }

    [Fact]
    public void BadImageBytesLeaveTheTextureAsItWas()
    {
        var t = new Texture2D(4, 4);
        int before = t.version;
        Assert.False(t.LoadImage("definitely not a png"u8.ToArray()));
        // The version is compared too, so a failed load must not count as a change.
        Assert.Equal((4, 4, before), (t.width, t.height, t.version));
    }

    [Fact]
    public void SkyMaterialsDeclareAnExposureToFindByName()
    {
        var sky = new Material("Skybox/Gradient");
        Assert.Equal("_Exposure", sky.GetPropertyNames().First(n => n.ToLowerInvariant().Contains("exposure")));
        Assert.Equal(1f, sky.GetFloat("_Exposure"));
        var copy = new Material(sky);
        copy.SetFloat("_Exposure", 0.3f);
        // The copy has its own values, so setting its exposure leaves the source at 1.
        Assert.Equal(1f, sky.GetFloat("_Exposure"));
    }
}

public class QualitySettingsTests : IDisposable
{
    public void Dispose() => QualitySettings.Reset();

    [Fact]
    public void LevelsChangeWithANoticeAndOutOfRangeValuesClamp()
    {
        var seen = new List<int>();
        QualitySettings.activeQualityLevelChanged += seen.Add;
        try
        {
            Assert.Equal(new[] { "Low", "Balance", "High" }, QualitySettings.names);
            QualitySettings.SetQualityLevel(0);
            QualitySettings.SetQualityLevel(0);
            QualitySettings.SetQualityLevel(7);
            // The repeated 0 raises no second notice, and 7 is clamped to the last level, 2,
            // before it is announced.
            Assert.Equal(new[] { 0, 2 }, seen);
            Assert.Equal(2, QualitySettings.GetQualityLevel());
            QualitySettings.SetQualityLevel(-3);
            Assert.Equal(0, QualitySettings.GetQualityLevel());
            Assert.True(QualitySettings.current.particleBudget < 1f);
        }
        finally { QualitySettings.activeQualityLevelChanged -= seen.Add; }
    }
}

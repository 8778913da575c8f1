using Engine;

namespace Engine.Tests.Rendering;

public class TextureArrayTests
{
    /// <summary>A 16 x 16 leaf-like layer: green, with about a fifth of its texels clear black.</summary>
    private static Color32[] Leaves()
    {
        var px = new Color32[256];
        var rng = new Random(3);
        for (int i = 0; i < px.Length; i++)
            px[i] = rng.NextDouble() < 0.2 ? new Color32(0, 0, 0, 0) : new Color32(60, 150, 40, 255);
        return px;
    }

    [Fact]
    public void Clear_texels_take_their_neighbours_colour_and_stay_clear()
    {
        var px = Leaves();
        ImageTools.Bleed(px, 16, 16);
        Assert.All(px, c => Assert.Equal((60, 150, 40), (c.r, c.g, c.b)));
        Assert.Contains(px, c => c.a == 0);
        // Nothing to take colour from: left as it is.
        var clear = new Color32[4];
        ImageTools.Bleed(clear, 2, 2);
        Assert.All(clear, c => Assert.Equal(default, c));
    }

    [Fact]
    public void A_rebuilt_chain_matches_a_fresh_one_and_allocates_nothing()
    {
        static Texture2DArray Made(Color32[] second)
        {
            var t = new Texture2DArray(16, 16, 2);
            t.SetPixels32(Leaves(), 0);
            t.SetPixels32(second, 1);
            t.SetAlphaCutoff(0, 0.5f);
            return t;
        }
        var blue = Enumerable.Repeat(new Color32(20, 40, 200, 255), 256).ToArray();
        var rebuilt = Made(Leaves());
        rebuilt.Apply(updateMipmaps: true);
        rebuilt.SetPixels32(blue, 1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        rebuilt.Apply(updateMipmaps: true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        var fresh = Made(blue);
        fresh.Apply(updateMipmaps: true);
        for (int layer = 0; layer < 2; layer++)
        for (int level = 0; level < fresh.mipmapCount; level++)
            Assert.Equal(fresh.GetMipPixels(layer, level), rebuilt.GetMipPixels(layer, level));
    }

    [Fact]
    public void Cut_out_layers_keep_their_coverage_down_the_mip_chain_and_no_level_darkens()
    {
        var t = new Texture2DArray(16, 16, 2);
        t.SetPixels32(Leaves(), 0);
        t.SetPixels32(Leaves(), 1);
        t.SetAlphaCutoff(0, 0.5f);
        t.Apply(updateMipmaps: true);
        Assert.Equal(5, t.mipmapCount);
        float coverage = ImageTools.Coverage(t.GetMipPixels(0, 0), 0.5f, 1f);
        for (int level = 1; level < 5; level++)
        {
            var cut = t.GetMipPixels(0, level);
            // As near as the level's texel count allows (a 1 x 1 level is all in or all out).
            float step = 1f / cut.Length;
            Assert.InRange(ImageTools.Coverage(cut, 0.5f, 1f), coverage - 0.1f - step, coverage + 0.1f + step);
            // Clear texels add no colour, bled or not.
            Assert.All(cut, c => Assert.Equal((60, 150, 40), (c.r, c.g, c.b)));
        }
        // A blended layer is averaged as it is: its small holes close at a distance.
        Assert.True(ImageTools.Coverage(t.GetMipPixels(1, 2), 0.5f, 1f) > ImageTools.Coverage(t.GetMipPixels(0, 2), 0.5f, 1f) + 0.05f);
    }
}

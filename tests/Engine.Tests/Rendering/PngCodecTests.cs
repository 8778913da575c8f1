using Engine;

namespace Engine.Tests.Rendering;

public class PngCodecTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Encoded_pixels_decode_back_in_their_rows(bool bottomFirst)
    {
        // 3 x 2: a red, green, blue row and a half-transparent white, black, grey row.
        byte[] first = [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255];
        byte[] second = [255, 255, 255, 128, 0, 0, 0, 255, 90, 90, 90, 255];
        var rgba = first.Concat(second).ToArray();
        var png = PngCodec.Encode(rgba, 3, 2, bottomFirst);
        Assert.Equal(new byte[] { 137, 80, 78, 71 }, png[..4]);

        var back = PngCodec.Decode(png, out int w, out int h);
        Assert.Equal((3, 2), (w, h));
        // Decode gives bottom-first rows: the row given first is the bottom one only when bottomFirst.
        var bottom = bottomFirst ? first : second;
        var top = bottomFirst ? second : first;
        Assert.Equal(new Color32(bottom[0], bottom[1], bottom[2], bottom[3]), back[0]);
        Assert.Equal(new Color32(bottom[8], bottom[9], bottom[10], bottom[11]), back[2]);
        Assert.Equal(new Color32(top[0], top[1], top[2], top[3]), back[3]);
        Assert.Equal(new Color32(top[4], top[5], top[6], top[7]), back[4]);
    }
}

/*
 * Checks the WAV codec and the synthesised sound presets through the samples that GetData hands
 * back. The codec tests either encode a clip and decode it again, or build a file byte by byte
 * with the Wav helper, so that chosen widths, damage and cut-off data can be fed in. The preset
 * tests run each generator and judge its waveform by range, peak and last sample, with a separate
 * check of the hum's loop point.
 */
using Engine;

namespace Engine.Tests.Audio;

public class WavAndSynthTests
{
    [Fact]
    public void Wav16RoundTripKeepsSamplesLayoutAndLength()
    {
        var clip = AudioClip.Create("tone", 441, 2, 44100);
        var data = new float[441 * 2];
        // Samples are interleaved. The odd slots are halved and inverted, so swapped or merged
        // channels would fail the comparison.
        for (int i = 0; i < data.Length; i++) data[i] = MathF.Sin(i * 0.05f) * (i % 2 == 0 ? 1f : -0.5f);
        clip.SetData(data, 0);

        var back = AudioClip.FromBytes("tone", WavCodec.Encode16(clip));

        Assert.Equal((2, 44100, 441), (back.channels, back.frequency, back.samples));
        Assert.Equal(0.01f, back.length, 5);
        var got = new float[data.Length];
        back.GetData(got, 0);
        // One and a half 16-bit steps leave room for rounding.
        for (int i = 0; i < data.Length; i++) Assert.InRange(got[i] - data[i], -1.5f / 32767f, 1.5f / 32767f);
    }

    /// <summary>
    /// 8-bit data is unsigned around 128, so 255 gives 127/128 = 0.9921875. 24-bit data is signed
    /// and little-endian, so 00 00 80 is the lowest value, -1.
    /// </summary>
    [Theory]
    [InlineData(8, new byte[] { 0, 255, 128 }, new[] { -1f, 0.9921875f, 0f })]
    [InlineData(24, new byte[] { 0, 0, 0x80, 0xFF, 0xFF, 0x7F }, new[] { -1f, 0.99999988f })]
    public void IntegerWidthsScaleToUnitRange(int bits, byte[] payload, float[] expected)
    {
        var clip = WavCodec.Decode("w", Wav(1, bits, payload));
        var got = new float[expected.Length];
        clip.GetData(got, 0);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], got[i], 5);
    }

    [Fact]
    public void DamagedFilesFailWithTheClipNameAndTruncatedDataIsKept()
    {
        // Mono 16-bit, so 400 bytes are 200 frames. The cut below keeps the 44 header bytes and
        // 200 data bytes, which is 100 frames, while the header still declares 400.
        var good = Wav(1, 16, new byte[400]);
        Assert.Contains("bad", Assert.Throws<AudioFormatException>(() => WavCodec.Decode("bad", "not a wav file at all"u8)).Message);
        Assert.Throws<AudioFormatException>(() => WavCodec.Decode("fmt", Wav(1, 12, new byte[12])));
        Assert.Throws<AudioFormatException>(() => AudioClip.FromBytes("ogg", "OggS garbage"u8));
        // A download cut short keeps the frames that arrived.
        Assert.Equal(100, WavCodec.Decode("cut", good.AsSpan(0, 44 + 200)).samples);
    }

    public static TheoryData<string, Func<AudioClip>> Presets => new()
    {
        { "click", SoundSynth.Click }, { "footstep", () => SoundSynth.Footstep(2) }, { "jump", SoundSynth.Jump },
        { "splash", SoundSynth.Splash }, { "shot", SoundSynth.Shot }, { "explosion", SoundSynth.Explosion },
        { "pickup", SoundSynth.Pickup }, { "engine_hum", () => SoundSynth.EngineHum() },
    };

    [Theory]
    [MemberData(nameof(Presets))]
    public void PresetsAreAudibleBoundedAndEndQuietly(string name, Func<AudioClip> make)
    {
        var c = make();
        var d = new float[c.samples];
        c.GetData(d, 0);
        Assert.Equal(name, c.name);
        Assert.All(d, s => Assert.InRange(s, -1f, 1f));
        Assert.True(d.Max(MathF.Abs) > 0.05f, "too quiet to hear");
        // The hum is exempt because it is meant to loop and has no fade to silence.
        if (name != "engine_hum") Assert.True(MathF.Abs(d[^1]) < 1e-3f, "ends with a click");
    }

    [Fact]
    public void EngineHumLoopsWithoutAJump()
    {
        var c = SoundSynth.EngineHum(61f);
        var d = new float[c.samples];
        c.GetData(d, 0);
        // Across the loop point the wave moves no more than it does between any two samples.
        float largest = 0f;
        for (int i = 1; i < d.Length; i++) largest = MathF.Max(largest, MathF.Abs(d[i] - d[i - 1]));
        Assert.True(MathF.Abs(d[0] - d[^1]) <= largest + 1e-4f);
    }

    private static byte[] Wav(int channels, int bits, byte[] payload)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        // The RIFF size leaves out its own first 8 bytes: 44 header bytes - 8 = 36, plus the
        // payload.
        w.Write("RIFF"u8); w.Write(36 + payload.Length); w.Write("WAVEfmt "u8); w.Write(16);
        w.Write((short)1); w.Write((short)channels); w.Write(8000); w.Write(8000 * channels * bits / 8);
        w.Write((short)(channels * bits / 8)); w.Write((short)bits); w.Write("data"u8); w.Write(payload.Length); w.Write(payload);
        return ms.ToArray();
    }
}

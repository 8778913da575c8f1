/*
 * Decodes a whole Ogg Vorbis file from memory in blocks, gathers the interleaved floats in one
 * list and hands them to AudioClip, reporting failures as AudioFormatException.
 */
namespace Engine;

/// <summary>Decodes Ogg Vorbis files into clips.</summary>
internal static class OggDecoder
{
    public static AudioClip Decode(string name, byte[] bytes)
    {
        try
        {
            using var reader = new NVorbis.VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
            int channels = reader.Channels;
            // The declared length only presizes the list; checked makes an oversized count throw
            // instead of wrapping to a wrong capacity.
            var all = new List<float>(checked((int)Math.Max(0, reader.TotalSamples * channels)));
            var buf = new float[4096 * channels];
            int n;
            while ((n = reader.ReadSamples(buf, 0, buf.Length)) > 0)
                all.AddRange(buf.AsSpan(0, n));
            return AudioClip.FromSamples(name, all.ToArray(), channels, reader.SampleRate);
        }
        catch (Exception e) when (e is not AudioFormatException)
        {
            // Keeps the cause as the inner exception.
            throw new AudioFormatException($"'{name}' is not a readable Ogg Vorbis file: {e.Message}", e);
        }
    }
}

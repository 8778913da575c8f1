/*
 * Parses a TrueType file into a character map and a list of glyph advances, and answers text
 * measuring questions from them. The FontFace constructor does all the parsing: it locates the
 * tables, checks the vertical metrics, fills the advances and the character map, and last builds
 * an ASCII cache from both. Values stay in font units until Scale converts them to pixels for a
 * requested size. Font pairs a regular with a bold face and loads the embedded default on first
 * use.
 */
using System.Buffers.Binary;
using System.Reflection;

namespace Engine.UI;

/// <summary>
/// Metrics of one TrueType face: glyph advances and vertical metrics, read from the font's
/// cmap, hmtx, hhea and head tables. Sizes are line heights in pixels: a face at size S spans
/// S pixels from its ascender to its descender, which is also how the backend rasterizes it.
/// </summary>
public sealed class FontFace
{
    private readonly Dictionary<int, ushort> _cmap = new();
    private readonly ushort[] _advances;
    /// <summary>
    /// Zero marks an entry as not cached, which sends AdvanceUnits to the full lookup. The
    /// constructor relies on this when it fills the array through AdvanceUnits itself.
    /// </summary>
    private readonly float[] _asciiAdvance = new float[128];

    public string Name { get; }
    /// <summary>The font file, handed to the rasterizer.</summary>
    public byte[] Data { get; }
    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }
    /// <summary>Unique small id used as a cache key by atlases.</summary>
    public int Id { get; }

    private static int _nextId;

    public FontFace(string name, byte[] data)
    {
        Name = name;
        Data = data;
        // The atomic increment gives faces built on different threads different ids; the first is
        // 1.
        Id = Interlocked.Increment(ref _nextId);
        var tables = ReadTableDirectory(data);
        var head = Table(tables, "head", name);
        var hhea = Table(tables, "hhea", name);
        var hmtx = Table(tables, "hmtx", name);
        var cmap = Table(tables, "cmap", name);
        UnitsPerEm = U16(data, head + 18);
        Ascender = S16(data, hhea + 4);
        Descender = S16(data, hhea + 6);
        LineGap = S16(data, hhea + 8);
        int metrics = U16(data, hhea + 34);
        // Zero metrics would make the index metrics - 1 negative below, and a height of zero or
        // less would break the division in Scale.
        if (metrics == 0 || UnitsPerEm == 0 || Ascender - Descender <= 0)
            throw new InvalidDataException($"font '{name}' has no usable metrics");
        // The maxp table is optional here; without it the glyph count is the number of full hmtx
        // records.
        var glyphCount = tables.TryGetValue("maxp", out var maxp) ? U16(data, maxp + 4) : metrics;
        _advances = new ushort[Math.Max(glyphCount, metrics)];
        // Each full hmtx record is 4 bytes and starts with the advance. Glyphs past the last
        // record share its advance: with 3 records, glyph 10 reads record 2, at byte 8.
        for (var g = 0; g < _advances.Length; g++)
            _advances[g] = U16(data, hmtx + 4 * Math.Min(g, metrics - 1));
        ReadCmap(data, cmap);
        // Must come after the advances and the character map are filled, since each entry is
        // looked up through both.
        for (var c = 0; c < 128; c++) _asciiAdvance[c] = AdvanceUnits(c);
    }

    /// <summary>Pixels per font unit at a given size.</summary>
    public float Scale(float size) => size / (Ascender - Descender);

    /// <summary>
    /// With ascender 1900, descender -500 and size 24 the scale is 0.01, so the ascent is 19 and
    /// the descent 5, together the size. LineHeightAt adds the line gap on top and can exceed it.
    /// </summary>
    public float AscentAt(float size) => Ascender * Scale(size);
    public float DescentAt(float size) => -Descender * Scale(size);
    public float LineHeightAt(float size) => (Ascender - Descender + LineGap) * Scale(size);

    public bool HasGlyph(int codepoint) => _cmap.ContainsKey(codepoint);

    /// <summary>Advance of a code point in font units (the missing-glyph advance when absent).</summary>
    public float AdvanceUnits(int codepoint)
    {
        // The unsigned cast turns a negative code point into a huge one, so a single comparison
        // guards both ends of the array.
        if ((uint)codepoint < 128 && _asciiAdvance[codepoint] != 0) return _asciiAdvance[codepoint];
        var g = _cmap.TryGetValue(codepoint, out var glyph) ? glyph : (ushort)0;
        // An unmapped code point uses glyph 0. The index is capped because the character map can
        // name a glyph beyond the advance list.
        return _advances[Math.Min(g, _advances.Length - 1)];
    }

    public float Advance(int codepoint, float size) => AdvanceUnits(codepoint) * Scale(size);

    private static Dictionary<string, int> ReadTableDirectory(byte[] d)
    {
        if (d.Length < 12) throw new InvalidDataException("font file too short");
        int count = U16(d, 4);
        var tables = new Dictionary<string, int>(count);
        for (var i = 0; i < count; i++)
        {
            // A 12-byte header is followed by 16-byte records, with the tag at byte 0 and the
            // table's offset at byte 8. If a tag repeats, the last record wins.
            var rec = 12 + 16 * i;
            if (rec + 16 > d.Length) throw new InvalidDataException("font table directory truncated");
            var tag = System.Text.Encoding.ASCII.GetString(d, rec, 4);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec + 8));
            tables[tag] = offset;
        }
        return tables;
    }

    private static int Table(Dictionary<string, int> t, string tag, string font) =>
        t.TryGetValue(tag, out var off) ? off : throw new InvalidDataException($"font '{font}' has no '{tag}' table");

    private void ReadCmap(byte[] d, int cmap)
    {
        int count = U16(d, cmap + 2);
        int best = -1, bestFormat = 0;
        for (var i = 0; i < count; i++)
        {
            var rec = cmap + 4 + 8 * i;
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            var sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec + 4));
            int format = U16(d, sub);
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            // Format 12 is preferred because it reaches code points above 0xFFFF, which format 4
            // cannot. It replaces a format 4 map found earlier; within one format the first map
            // stays.
            if (format == 12 && bestFormat != 12) { best = sub; bestFormat = 12; }
            else if (format == 4 && bestFormat == 0) { best = sub; bestFormat = 4; }
        }
        if (best < 0) throw new InvalidDataException($"font '{Name}' has no Unicode character map");
        if (bestFormat == 12) ReadFormat12(d, best);
        else ReadFormat4(d, best);
    }

    private void ReadFormat4(byte[] d, int sub)
    {
        // The field is twice the segment count, which is also the byte length of each parallel
        // array of 16-bit values. The extra 2 before the start codes skips a reserved word.
        var segX2 = U16(d, sub + 6);
        var ends = sub + 14;
        var starts = ends + segX2 + 2;
        var deltas = starts + segX2;
        var ranges = deltas + segX2;
        for (var s = 0; s < segX2 / 2; s++)
        {
            int end = U16(d, ends + 2 * s), start = U16(d, starts + 2 * s);
            int delta = S16(d, deltas + 2 * s), rangeOffset = U16(d, ranges + 2 * s);
            // A segment starting at 0xFFFF is the closing one and maps no character.
            if (start == 0xFFFF) break;
            for (var c = start; c <= end; c++)
            {
                int glyph;
                // The sum wraps at 16 bits, as the format requires: character 65 with delta -29
                // gives glyph 36.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts bytes from its own slot in the array, so the slot's
                    // position is part of the address.
                    var at = ranges + 2 * s + rangeOffset + 2 * (c - start);
                    if (at + 2 > d.Length) continue;
                    glyph = U16(d, at);
                    // Zero means no glyph and must be tested before delta is added. Such
                    // characters are not stored, so HasGlyph reports false for them.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) _cmap[c] = (ushort)glyph;
            }
        }
    }

    private void ReadFormat12(byte[] d, int sub)
    {
        var groups = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(sub + 12));
        for (var g = 0; g < groups; g++)
        {
            var rec = sub + 16 + 12 * g;
            var start = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec));
            var end = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec + 4));
            var glyph = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec + 8));
            // Glyphs run in step with the characters: a group from 0x1F600 at glyph 500 maps
            // 0x1F602 to 502. The second condition stops a group after 65536 entries, however long
            // it claims to be.
            for (var c = start; c <= end && c - start < 0x10000; c++)
                _cmap[c] = (ushort)(glyph + c - start);
        }
    }

    private static ushort U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at, 2));
    private static short S16(byte[] d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(at, 2));

    internal static byte[] ReadResource(string file)
    {
        var asm = typeof(FontFace).Assembly;
        using var s = asm.GetManifestResourceStream("Engine.UI.Fonts." + file)
            ?? throw new InvalidDataException($"embedded font '{file}' is missing");
        using var ms = new MemoryStream();
        s.CopyTo(ms);
        return ms.ToArray();
    }
}

/// <summary>A font family: a regular face and a bold face. Italic is drawn as a slanted regular or bold face.</summary>
public sealed class Font
{
    /// <summary>
    /// Filled on the first read of Default and then reused, so the embedded files are parsed only
    /// when needed.
    /// </summary>
    private static Font? _default;

    public string name { get; }
    public FontFace Regular { get; }
    public FontFace Bold { get; }

    public Font(string name, FontFace regular, FontFace? bold = null)
    {
        this.name = name;
        Regular = regular;
        // The regular face stands in for a missing bold one, so Face needs no null check; bold
        // text then has regular advances.
        Bold = bold ?? regular;
    }

    public FontFace Face(bool bold) => bold ? Bold : Regular;

    /// <summary>The game's shipped font (DejaVu Sans, Bitstream Vera licence, embedded in the engine).</summary>
    public static Font Default => _default ??= new Font("DejaVu Sans",
        new FontFace("DejaVuSans", FontFace.ReadResource("DejaVuSans.ttf")),
        new FontFace("DejaVuSans-Bold", FontFace.ReadResource("DejaVuSans-Bold.ttf")));
}

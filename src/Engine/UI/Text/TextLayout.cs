/*
 * Turns a string and its settings into placed glyphs and lines inside a rectangle, and answers
 * caret and link queries on the result. PrepareItems makes one measured item per code point,
 * BreakLines groups the items into raw lines, Measure sums their size, and Place writes the
 * aligned lines and glyphs. Build runs that whole path, repeating the first steps for each size
 * tried under best fit, while the preferred-size methods stop after Measure. All of them share the
 * same scratch lists, so one instance serves one caller at a time. LinkAt, CaretAt and IndexAt
 * read what the last Build placed.
 */
namespace Engine.UI;

/// <summary>
/// The order of the values matters: Place takes value % 3 as the column and value / 3 as the row,
/// so MiddleRight (5) is column 2, row 1.
/// </summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// Under Overflow, lines end only at '\n', and best fit must then check the width as well as the
/// height.
/// </summary>
public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }
public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>What a text is laid out with.</summary>
public struct TextSettings
{
    public Font font;
    public float fontSize;
    public FontStyle fontStyle;
    public bool richText;
    public TextAnchor alignment;
    public HorizontalWrapMode horizontalOverflow;
    public VerticalWrapMode verticalOverflow;
    public float lineSpacing;
    public bool resizeTextForBestFit;
    public int resizeTextMinSize;
    public int resizeTextMaxSize;
}

/// <summary>One placed character. x and baseline are in the rectangle's space: origin at its bottom-left, y up.</summary>
public struct LaidGlyph
{
    public int codepoint;
    public FontFace face;
    public float size;
    public float x;
    public float baseline;
    public float advance;
    public uint? rgba;
    public bool italic;
    /// <summary>Index into <see cref="TextLayout.LinkIds"/>, or -1.</summary>
    public int link;
    public int line;
}

/// <summary>
/// Also used for raw lines before placement. There top holds the line height, baseline holds the
/// ascent, and firstGlyph indexes the prepared items instead of Glyphs.
/// </summary>
public struct LaidLine
{
    /// <summary>Top and bottom edges in the rectangle's space (y up).</summary>
    public float top;
    public float bottom;
    public float baseline;
    public float x;
    public float width;
    public int firstGlyph;
    /// <summary>
    /// Counts the spaces and the '\n' that end the line, so consecutive lines cover the glyphs
    /// without gaps.
    /// </summary>
    public int glyphCount;
}

/// <summary>
/// Lays text out in a rectangle: rich-text runs, word wrapping, alignment, line spacing,
/// truncation and best fit. The result is cached by the text component and rebuilt when
/// the text, its settings or the rectangle change.
/// </summary>
public sealed class TextLayout
{
    public readonly List<LaidGlyph> Glyphs = new();
    public readonly List<LaidLine> Lines = new();
    public readonly List<string> LinkIds = new();
    /// <summary>The base size actually used (differs from the setting under best fit).</summary>
    public float UsedFontSize { get; private set; }
    /// <summary>Widest line and total height of all laid lines, before truncation.</summary>
    public Vector2 ContentSize { get; private set; }
    /// <summary>The laid text did not fit the rectangle's height.</summary>
    public bool Overflowed { get; private set; }

    private readonly List<RichRun> _runs = new();
    private readonly List<Item> _items = new();
    private readonly List<LaidLine> _rawLines = new();

    private struct Item
    {
        public int cp;
        public FontFace face;
        public float size;
        public float advance;
        public uint? rgba;
        public bool italic;
        public int link;
    }

    /// <summary>
    /// Replaces the previous result. Null text counts as empty and leaves no lines or glyphs.
    /// </summary>
    public void Build(string? text, in TextSettings s, Vector2 rect)
    {
        PrepareItems(text ?? "", s, s.fontSize);
        if (s.resizeTextForBestFit && s.resizeTextMaxSize > 0)
        {
            // Binary search for the largest whole size that fits. With 10 to 40 it tries 25, then
            // 33 if that fit or 17 if not. best starts at the minimum, which is used even when
            // nothing fits, and a maximum below the minimum is raised to it.
            int lo = Math.Max(1, s.resizeTextMinSize), hi = Math.Max(lo, s.resizeTextMaxSize), best = lo;
            while (lo <= hi)
            {
                var mid = (lo + hi) / 2;
                PrepareItems(text ?? "", s, mid);
                var size = Measure(s, rect.X);
                var fits = size.Y <= rect.Y + 0.01f && (s.horizontalOverflow == HorizontalWrapMode.Wrap || size.X <= rect.X + 0.01f);
                if (fits) { best = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            // The last size tried may not be the best one, so the items are prepared again before
            // placing.
            PrepareItems(text ?? "", s, best);
            UsedFontSize = best;
        }
        else UsedFontSize = s.fontSize;
        Place(s, rect);
    }

    /// <summary>Width of the widest line without wrapping.</summary>
    public float PreferredWidth(string? text, in TextSettings s)
    {
        // This refills LinkIds and the scratch lists but leaves Glyphs and Lines alone. To use
        // LinkAt afterwards, call Build again if the measured text was different.
        PrepareItems(text ?? "", s, s.fontSize);
        return Measure(s, float.PositiveInfinity).X;
    }

    /// <summary>Height of the text wrapped at the given width.</summary>
    public float PreferredHeight(string? text, in TextSettings s, float width)
    {
        PrepareItems(text ?? "", s, s.fontSize);
        return Measure(s, s.horizontalOverflow == HorizontalWrapMode.Wrap ? width : float.PositiveInfinity).Y;
    }

    /// <summary>
    /// Fills the items and LinkIds for one base size. Advances depend on size, so each size needs a
    /// new pass.
    /// </summary>
    private void PrepareItems(string text, in TextSettings s, float baseSize)
    {
        _items.Clear();
        LinkIds.Clear();
        var font = s.font ?? Font.Default;
        var baseBold = s.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        var baseItalic = s.fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic;
        if (s.richText) RichText.Parse(text, _runs);
        else { _runs.Clear(); if (text.Length > 0) _runs.Add(new RichRun(text, default)); }
        foreach (var run in _runs)
        {
            var st = run.Style;
            var face = font.Face(baseBold || st.Bold);
            // An absolute size tag ignores baseSize, so best fit does not shrink it; a percentage
            // follows it, 150% of 20 being 30.
            var size = st.Size ?? baseSize * (st.SizeScale ?? 1f);
            var link = -1;
            if (st.Link != null)
            {
                // A link split into several runs, say by a bold word, keeps one entry because its
                // id equals the last one added.
                if (LinkIds.Count == 0 || LinkIds[^1] != st.Link) LinkIds.Add(st.Link);
                link = LinkIds.Count - 1;
            }
            var str = run.Text;
            for (var i = 0; i < str.Length; i++)
            {
                int cp = str[i];
                // A surrogate pair becomes one item, and the '\r' skipped below becomes none, so
                // item and glyph indices can differ from string indices.
                if (char.IsHighSurrogate(str[i]) && i + 1 < str.Length && char.IsLowSurrogate(str[i + 1]))
                    cp = char.ConvertToUtf32(str[i], str[++i]);
                if (cp == '\r') continue;
                float adv = cp switch
                {
                    RichText.EscapeMark => 0f,
                    '\n' => 0f,
                    '\t' => face.Advance(' ', size) * 4,
                    _ => face.Advance(cp, size),
                };
                _items.Add(new Item { cp = cp, face = face, size = size, advance = adv, rgba = st.Rgba, italic = baseItalic || st.Italic, link = link });
            }
        }
    }

    private static bool IsSpace(int cp) => cp == ' ' || cp == '\t';

    /// <summary>Breaks the prepared items into lines; fills <see cref="_rawLines"/> (x and y unset).</summary>
    private void BreakLines(in TextSettings s, float maxWidth)
    {
        _rawLines.Clear();
        // An infinite width turns wrapping off, which is how PreferredWidth gets unwrapped lines.
        var wrap = s.horizontalOverflow == HorizontalWrapMode.Wrap && float.IsFinite(maxWidth);
        var start = 0;
        var n = _items.Count;
        // The condition lets start equal n so that text ending in '\n' gets a last empty line:
        // "ab\n" gives lines (0,3) and (3,3).
        while (start <= n)
        {
            float width = 0;
            var end = start;
            var lastBreak = -1;
            var hard = false;
            while (end < n)
            {
                var it = _items[end];
                if (it.cp == '\n') { hard = true; break; }
                // Spaces may run past the edge and never cause a break. The end > start test puts
                // at least one item on each line, so the loop advances even when a single glyph is
                // wider than the rectangle.
                if (wrap && width + it.advance > maxWidth + 0.01f && !IsSpace(it.cp) && end > start)
                    break;
                width += it.advance;
                if (IsSpace(it.cp)) lastBreak = end;
                end++;
            }
            var next = end;
            if (!hard && end < n)
            {
                // Soft break: go back to the last space when there is one, else break inside the word.
                if (lastBreak >= start) { end = lastBreak + 1; next = end; }
            }
            else if (hard) { next = end + 1; end++; }
            AddRawLine(start, end);
            if (end >= n && !hard) break;
            if (next > n) break;
            start = next;
            if (start == n && !hard) break;
        }
    }

    /// <summary>
    /// Records a line over items start to end (exclusive). Height and ascent are the largest among
    /// its items, so mixed sizes share one baseline.
    /// </summary>
    private void AddRawLine(int start, int end)
    {
        float width = 0, maxSize = 0, ascent = 0, lineHeight = 0;
        // Spaces and tabs that end the range add no width, so a soft-wrapped line is aligned by
        // its visible text.
        var visibleEnd = end;
        while (visibleEnd > start && IsSpace(_items[visibleEnd - 1].cp)) visibleEnd--;
        for (var i = start; i < end; i++)
        {
            var it = _items[i];
            if (i < visibleEnd) width += it.advance;
            if (it.size > maxSize) maxSize = it.size;
            ascent = Math.Max(ascent, it.face.AscentAt(it.size));
            lineHeight = Math.Max(lineHeight, it.face.LineHeightAt(it.size));
        }
        // Happens for the line after a final '\n': start equals the item count there, so the index
        // steps back to that '\n'.
        if (start == end && _items.Count > 0)
        {
            // An empty line takes the height of the nearest character.
            var near = _items[Math.Min(start, _items.Count - 1)];
            ascent = near.face.AscentAt(near.size);
            lineHeight = near.face.LineHeightAt(near.size);
        }
        _rawLines.Add(new LaidLine { firstGlyph = start, glyphCount = end - start, width = width, top = lineHeight, baseline = ascent });
    }

    /// <summary>
    /// Breaks the items into raw lines and returns the widest width and total height. Spacing
    /// applies to each line except the last: three lines of 20 at 1.5 give 30 + 30 + 20 = 80. With
    /// no items it returns before touching the raw lines.
    /// </summary>
    private Vector2 Measure(in TextSettings s, float maxWidth)
    {
        if (_items.Count == 0) return Vector2.Zero;
        BreakLines(s, maxWidth);
        float w = 0, h = 0;
        var spacing = s.lineSpacing <= 0 ? 1f : s.lineSpacing;
        for (var i = 0; i < _rawLines.Count; i++)
        {
            w = Math.Max(w, _rawLines[i].width);
            h += i == _rawLines.Count - 1 ? _rawLines[i].top : _rawLines[i].top * spacing;
        }
        return new Vector2(w, h);
    }

    private void Place(in TextSettings s, Vector2 rect)
    {
        Glyphs.Clear();
        Lines.Clear();
        Overflowed = false;
        // Besides giving the size, this call refills the raw lines for the final width, and the
        // rest of the method reads them.
        ContentSize = Measure(s, rect.X);
        if (_items.Count == 0) return;
        var spacing = s.lineSpacing <= 0 ? 1f : s.lineSpacing;
        var col = (int)s.alignment % 3;
        var row = (int)s.alignment / 3;
        var total = ContentSize.Y;
        var shown = _rawLines.Count;
        // ContentSize keeps the full height even when lines are dropped below.
        if (s.verticalOverflow == VerticalWrapMode.Truncate && total > rect.Y + 0.01f)
        {
            // Keep only the lines that fit entirely.
            Overflowed = true;
            float h = 0;
            shown = 0;
            for (var i = 0; i < _rawLines.Count; i++)
            {
                var lh = _rawLines[i].top;
                // Lines of 20 at spacing 1.5 in a height of 60: the second ends at 50 and fits,
                // the third would end at 80 and is dropped. If the first line is too tall, nothing
                // is shown.
                if (h + lh > rect.Y + 0.01f) break;
                h += lh * spacing;
                shown++;
            }
            // Alignment must use the height of the shown lines alone, again without spacing after
            // the last.
            total = 0;
            for (var i = 0; i < shown; i++) total += i == shown - 1 ? _rawLines[i].top : _rawLines[i].top * spacing;
        }
        // y is the top edge of the block. In a height of 100, a block of 40 starts at 100, 70 or
        // 40 for upper, middle and lower.
        var y = row switch { 0 => rect.Y, 1 => (rect.Y + total) * 0.5f, _ => total };
        for (var li = 0; li < shown; li++)
        {
            var raw = _rawLines[li];
            var lineH = raw.top;
            // A line wider than the rectangle gets a negative x when centred or right-aligned, so
            // it sticks out on both sides or on the left.
            var x = col switch { 0 => 0f, 1 => (rect.X - raw.width) * 0.5f, _ => rect.X - raw.width };
            var line = new LaidLine
            {
                top = y,
                bottom = y - lineH,
                baseline = y - raw.baseline,
                x = x,
                width = raw.width,
                firstGlyph = Glyphs.Count,
            };
            var pen = x;
            for (var i = raw.firstGlyph; i < raw.firstGlyph + raw.glyphCount; i++)
            {
                var it = _items[i];
                Glyphs.Add(new LaidGlyph
                {
                    codepoint = it.cp, face = it.face, size = it.size, x = pen, baseline = line.baseline,
                    advance = it.advance, rgba = it.rgba, italic = it.italic, link = it.link, line = li,
                });
                pen += it.advance;
            }
            line.glyphCount = Glyphs.Count - line.firstGlyph;
            Lines.Add(line);
            y -= lineH * spacing;
        }
    }

    /// <summary>The link under a point in the rectangle's space (origin bottom-left), or null.</summary>
    public string? LinkAt(Vector2 local)
    {
        if (LinkIds.Count == 0) return null;
        foreach (var line in Lines)
        {
            // Edges count as inside, and the search goes from the top, so where lines touch or
            // overlap the upper one is tried first.
            if (local.Y > line.top || local.Y < line.bottom) continue;
            for (var i = line.firstGlyph; i < line.firstGlyph + line.glyphCount; i++)
            {
                var g = Glyphs[i];
                if (g.link < 0) continue;
                if (local.X >= g.x && local.X <= g.x + g.advance) return LinkIds[g.link];
            }
        }
        return null;
    }

    /// <summary>Caret position (x, line index) before the character at a visible-text index.</summary>
    public (float x, int line) CaretAt(int index)
    {
        if (Lines.Count == 0) return (0, 0);
        for (var li = 0; li < Lines.Count; li++)
        {
            var line = Lines[li];
            // An index on the boundary between two lines belongs to the start of the lower one.
            // The last line takes whatever is left, and the clamp below pulls negative or too
            // large indices to its nearest end.
            if (index < line.firstGlyph + line.glyphCount || li == Lines.Count - 1)
            {
                var local = Math.Clamp(index - line.firstGlyph, 0, line.glyphCount);
                var x = line.x;
                for (var i = 0; i < local; i++) x += Glyphs[line.firstGlyph + i].advance;
                return (x, li);
            }
        }
        return (0, 0);
    }

    /// <summary>Index of the glyph boundary nearest to a point, for placing the caret with a click.</summary>
    public int IndexAt(Vector2 local)
    {
        if (Lines.Count == 0) return 0;
        var li = Lines.Count - 1;
        // Picks the first line whose bottom is at or below the point. Points above the text go to
        // the first line, points in a gap to the line under it, and points below everything to the
        // last.
        for (var i = 0; i < Lines.Count; i++)
            if (local.Y >= Lines[i].bottom) { li = i; break; }
        var line = Lines[li];
        var x = line.x;
        for (var i = 0; i < line.glyphCount; i++)
        {
            var g = Glyphs[line.firstGlyph + i];
            // Stopping before the '\n' keeps a click to the right of the text on the clicked line;
            // the index after it would start the next one.
            if (g.codepoint == '\n') return line.firstGlyph + i;
            // The middle of the glyph decides: with an advance of 10, a click at 4 lands before it
            // and one at 6 after it.
            if (local.X < x + g.advance * 0.5f) return line.firstGlyph + i;
            x += g.advance;
        }
        return line.firstGlyph + line.glyphCount;
    }
}

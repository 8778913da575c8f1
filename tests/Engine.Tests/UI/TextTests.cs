/*
 * Checks rich text parsing and text layout directly, without a canvas or frames. The first class
 * turns parsed runs into short strings through Describe, so one table row can state both the text
 * and the style expected. The second builds a TextLayout from Settings and a rectangle, then reads
 * its lines, glyphs and links. Layout positions are measured from the rectangle's lower-left
 * corner with y going up.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class RichTextTests
{
    /// <summary>
    /// Runs are joined with "|" in both expected columns, so the entries pair up by position.
    /// Closing an inner colour brings back the outer one, and an unclosed tag applies to the end.
    /// Unknown tags, bad values and stray closing tags stay in the text as plain characters.
    /// </summary>
    [Theory]
    [InlineData("<b>x</b>y", "x|y", "B|-")]
    [InlineData("<i><color=#ff000080>x</color></i>", "x", "I#ff000080")]
    [InlineData("<color=red>a<color=#0f0>b</color>c</color>", "a|b|c", "#ff0000ff|#00ff00ff|#ff0000ff")]
    [InlineData("<size=30>a</size><size=50%>b</size>", "a|b", "S30|S%0.5")]
    [InlineData("<link=\"quest:7\">go</link>", "go", "Lquest:7")]
    [InlineData("a</b>b", "a</b>b", "-")]
    [InlineData("<foo>x</foo>", "<foo>x</foo>", "-")]
    [InlineData("<color=nope>x</color>", "<color=nope>x</color>", "-")]
    [InlineData("<b>open", "open", "B")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0", "-")]
    public void ParsesRunsAndShowsWhatItDoesNotUnderstand(string markup, string texts, string styles)
    {
        var runs = RichText.Parse(markup);
        Assert.Equal(texts, string.Join("|", runs.Select(r => r.Text)));
        Assert.Equal(styles, string.Join("|", runs.Select(r => Describe(r.Style))));
    }

    /// <summary>
    /// Parts are added in a fixed order that the expected strings must follow, with "-" for a run
    /// without style. Invariant culture keeps the point in "0.5" whatever the machine's locale.
    /// </summary>
    private static string Describe(RichStyle s)
    {
        var parts = "";
        if (s.Bold) parts += "B";
        if (s.Italic) parts += "I";
        // Eight padded digits keep leading zeros: green prints as 00ff00ff, not ff00ff.
        if (s.Rgba is uint c) parts += "#" + c.ToString("x8");
        if (s.Size is float z) parts += "S" + z.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (s.SizeScale is float k) parts += "S%" + k.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (s.Link != null) parts += "L" + s.Link;
        return parts.Length == 0 ? "-" : parts;
    }

    [Fact]
    public void EscapedUserTextShowsLiterally()
    {
        var typed = "<color=red>hack</color> <link=\"x\">";
        // Only the user's part is escaped, before joining, so its tags survive stripping as
        // visible text while the real bold tags around "!" are removed.
        var shown = RichText.StripTags("Hi " + RichText.Escape(typed) + " <b>!</b>");
        Assert.Equal("Hi " + typed + " !", shown);
    }
}

public class TextLayoutTests
{
    private static TextSettings Settings(TextAnchor align = TextAnchor.UpperLeft) => new()
    {
        font = Font.Default, fontSize = 20, richText = true, alignment = align, lineSpacing = 1,
        horizontalOverflow = HorizontalWrapMode.Wrap, verticalOverflow = VerticalWrapMode.Truncate,
    };

    [Fact]
    public void WrapsAtSpacesKeepsHardBreaksAndTruncatesLinesThatDoNotFit()
    {
        var layout = new TextLayout();
        layout.Build("alpha beta gamma delta\nepsilon", Settings(), new Vector2(130, 50));
        // Rebuilds each line's text from its slice of the glyph list; TrimEnd drops any space left
        // where the line wrapped.
        var lines = layout.Lines.Select(l => string.Concat(layout.Glyphs.Skip(l.firstGlyph).Take(l.glyphCount)
            .Select(g => char.ConvertFromUtf32(g.codepoint))).TrimEnd()).ToList();
        Assert.All(layout.Lines, l => Assert.True(l.width <= 130.01f));
        // 20 px lines: two fit in 50 px of a three-line text, the third is cut.
        Assert.Equal(new[] { "alpha beta", "gamma delta" }, lines);
        Assert.True(layout.Overflowed);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 1f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 0f)]
    public void AlignsInTheRectangle(TextAnchor anchor, float fx, float fy)
    {
        var layout = new TextLayout();
        var rect = new Vector2(300, 100);
        layout.Build("Hi", Settings(anchor), rect);
        var line = Assert.Single(layout.Lines);
        Assert.Equal((rect.X - line.width) * fx, line.x, 3);
        var slack = rect.Y - (line.top - line.bottom);
        Assert.Equal(rect.Y - slack * (1 - fy), line.top, 3);
    }

    [Fact]
    public void LinkHitTestFindsOnlyTheLinkedWord()
    {
        var layout = new TextLayout();
        layout.Build("Read the <link=\"rules\">rules</link> first", Settings(), new Vector2(400, 40));
        var first = layout.Glyphs.First(g => g.link >= 0);
        // Slightly right of the first linked glyph's start and above its baseline, so inside the
        // word. The misses below change one coordinate each: x back to "Read", then y to far below
        // the text.
        var mid = new Vector2(first.x + 2, first.baseline + 3);
        Assert.Equal("rules", layout.LinkAt(mid));
        Assert.Null(layout.LinkAt(new Vector2(1, mid.Y)));
        Assert.Null(layout.LinkAt(new Vector2(first.x + 2, -50)));
    }

    [Fact]
    public void BestFitPicksTheLargestSizeThatFits()
    {
        var s = Settings();
        s.resizeTextForBestFit = true;
        s.resizeTextMinSize = 6;
        s.resizeTextMaxSize = 80;
        // Without wrapping, the text can't gain room by breaking into lines, so its width has to
        // fit in 120.
        s.horizontalOverflow = HorizontalWrapMode.Overflow;
        var layout = new TextLayout();
        layout.Build("Fit this", s, new Vector2(120, 200));
        var size = layout.UsedFontSize;
        Assert.InRange(layout.ContentSize.X, 0, 120);
        // The copy turns best fit off and goes one size up. That size must be too wide, which
        // proves the chosen one is the largest that fits and not merely one that fits.
        var bigger = s with { resizeTextForBestFit = false, fontSize = size + 1 };
        Assert.True(new TextLayout().PreferredWidth("Fit this", bigger) > 120);
    }
}

/*
 * Turns marked-up text into a flat list of styled runs, and holds the helpers that neutralise or
 * remove markup. Parse scans once from left to right: TryTag recognises a tag and updates the list
 * of open tags, Flush ends the run collected so far, and StyleOf folds the open tags into the
 * style of what follows. Text that TryTag rejects passes through as ordinary characters, and
 * Escape relies on exactly that. No state is kept between calls; the static colour table is only
 * read.
 */
using System.Globalization;
using System.Text;

namespace Engine.UI;

/// <summary>Style of one run of rich text. Colour is packed RGBA (0xRRGGBBAA); null keeps the text's colour.</summary>
public readonly record struct RichStyle(bool Bold, bool Italic, uint? Rgba, float? Size, float? SizeScale, string? Link);

/// <summary>A stretch of visible text with one style.</summary>
public readonly record struct RichRun(string Text, RichStyle Style);

/// <summary>
/// Parses the markup the text component understands: &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB[AA]|name&gt;,
/// &lt;size=N|N%&gt; and &lt;link="id"&gt;, each closed by its end tag. A tag that is not understood, or an end tag
/// with no open tag of its kind, is shown as typed. Tags left open run to the end of the text.
/// </summary>
public static class RichText
{
    /// <summary>Inserted after each '&lt;' by <see cref="Escape"/>; it has no width and is never drawn.</summary>
    public const char EscapeMark = '\u200B';

    /// <summary>Makes user-typed text show literally when it is placed inside rich text.</summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        // Without a '<' no tag can start, so the same string goes back and nothing is allocated.
        if (text.IndexOf('<') < 0) return text;
        var sb = new StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            sb.Append(c);
            // The mark becomes the first character of the would-be tag body, so neither the '/'
            // test nor any name in TryKind matches and TryTag refuses the tag.
            if (c == '<') sb.Append(EscapeMark);
        }
        return sb.ToString();
    }

    /// <summary>The text without its markup, as it is shown.</summary>
    public static string StripTags(string text)
    {
        var sb = new StringBuilder(text.Length);
        // Parse leaves escape marks in the run text, so they are dropped here.
        // StripTags(Escape(t)) therefore gives back t, provided t held no marks of its own.
        foreach (var run in Parse(text))
            foreach (var c in run.Text)
                if (c != EscapeMark) sb.Append(c);
        return sb.ToString();
    }

    public static List<RichRun> Parse(string text)
    {
        var runs = new List<RichRun>();
        Parse(text, runs);
        return runs;
    }

    /// <summary>
    /// The kind fixes the type boxed beside it in the stack: null for Bold and Italic, uint for
    /// Color, (float, bool) for Size, string for Link. TryTag boxes and StyleOf unboxes, so change
    /// both together.
    /// </summary>
    private enum Kind { Bold, Italic, Color, Size, Link }

    /// <summary>Parses into a caller's list (cleared first), for allocation-light re-layout.</summary>
    public static void Parse(string text, List<RichRun> runs)
    {
        runs.Clear();
        // Open tags in the order they were opened, innermost last.
        var stack = new List<(Kind kind, object? value)>();
        var current = new StringBuilder();
        var style = default(RichStyle);
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '<' && TryTag(text, i, stack, out var end))
            {
                // TryTag has already changed the stack, but the collected text stood before the
                // tag, so it must be flushed with the old style before the new one is computed.
                Flush(runs, current, style);
                style = StyleOf(stack);
                i = end;
                continue;
            }
            // A '<' that TryTag refused lands here too. Just that one character is consumed, so a
            // valid tag further on is still found.
            current.Append(c);
            i++;
        }
        Flush(runs, current, style);
    }

    private static void Flush(List<RichRun> runs, StringBuilder sb, RichStyle style)
    {
        // Neighbouring tags have no text between them; skipping them keeps empty runs out of the
        // list.
        if (sb.Length == 0) return;
        runs.Add(new RichRun(sb.ToString(), style));
        sb.Clear();
    }

    /// <summary>
    /// Rebuilds the style from scratch after each tag, going from outermost to innermost so that
    /// the inner colour, size or link wins. Closing a tag thus restores the outer value without any
    /// undo step.
    /// </summary>
    private static RichStyle StyleOf(List<(Kind kind, object? value)> stack)
    {
        bool b = false, it = false;
        uint? rgba = null;
        float? size = null, scale = null;
        string? link = null;
        foreach (var (kind, value) in stack)
        {
            switch (kind)
            {
                case Kind.Bold: b = true; break;
                case Kind.Italic: it = true; break;
                case Kind.Color: rgba = (uint)value!; break;
                case Kind.Size:
                    var (abs, pct) = ((float, bool))value!;
                    // Nested percentages multiply: 50% inside 50% gives 0.25. An absolute size
                    // discards the scales opened before it.
                    if (pct) { scale = (scale ?? 1f) * abs; }
                    else { size = abs; scale = null; }
                    break;
                case Kind.Link: link = (string)value!; break;
            }
        }
        return new RichStyle(b, it, rgba, size, scale, link);
    }

    /// <summary>
    /// Tries to read a tag at the '&lt;' at start. On success the stack is updated and end is the
    /// index just past '&gt;'; on failure the stack is untouched and end equals start.
    /// </summary>
    private static bool TryTag(string text, int start, List<(Kind kind, object? value)> stack, out int end)
    {
        end = start;
        var close = text.IndexOf('>', start + 1);
        if (close < 0) return false;
        var body = text.AsSpan(start + 1, close - start - 1);
        // A second '<' before the '>' means this one is plain text, as in "1 < 2" followed by a
        // real tag.
        if (body.Length == 0 || body.IndexOf('<') >= 0) return false;
        if (body[0] == '/')
        {
            if (!TryKind(body[1..].Trim(), out var kind)) return false;
            // Closes the nearest open tag of this kind even when it is not innermost, so b, i, /b
            // leaves italic on.
            for (var s = stack.Count - 1; s >= 0; s--)
            {
                if (stack[s].kind != kind) continue;
                stack.RemoveAt(s);
                end = close + 1;
                return true;
            }
            return false;
        }
        var eq = body.IndexOf('=');
        var name = (eq < 0 ? body : body[..eq]).Trim();
        if (!TryKind(name, out var k)) return false;
        var arg = eq < 0 ? ReadOnlySpan<char>.Empty : Unquote(body[(eq + 1)..].Trim());
        object? value = null;
        switch (k)
        {
            case Kind.Bold or Kind.Italic:
                if (eq >= 0) return false;
                break;
            case Kind.Color:
                // A missing argument arrives as an empty span, which TryColor refuses.
                if (!TryColor(arg, out var rgba)) return false;
                value = rgba;
                break;
            case Kind.Size:
                var pct = arg.EndsWith("%");
                var num = pct ? arg[..^1] : arg;
                // Empty, zero, negative, NaN and infinite sizes all leave the tag as typed text.
                // The invariant culture keeps '.' as the decimal point on every machine.
                if (!float.TryParse(num, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || v <= 0 || !float.IsFinite(v)) return false;
                // The flag marks a percentage: 150% is stored as (1.5, true), 24 as (24, false).
                value = pct ? (v / 100f, true) : (v, false);
                break;
            case Kind.Link:
                if (eq < 0) return false;
                value = arg.ToString();
                break;
        }
        stack.Add((k, value));
        end = close + 1;
        return true;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> s)
    {
        // Strips one pair of matching quotes; the length test stops a lone quote from counting as
        // both ends.
        if (s.Length >= 2 && (s[0] == '"' || s[0] == '\'') && s[^1] == s[0]) return s[1..^1];
        return s;
    }

    private static bool TryKind(ReadOnlySpan<char> name, out Kind kind)
    {
        kind = default;
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) kind = Kind.Bold;
        else if (name.Equals("i", StringComparison.OrdinalIgnoreCase)) kind = Kind.Italic;
        else if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) kind = Kind.Color;
        else if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) kind = Kind.Size;
        else if (name.Equals("link", StringComparison.OrdinalIgnoreCase)) kind = Kind.Link;
        else return false;
        return true;
    }

    private static readonly Dictionary<string, uint> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = 0x000000FF, ["white"] = 0xFFFFFFFF, ["red"] = 0xFF0000FF, ["green"] = 0x008000FF,
        ["lime"] = 0x00FF00FF, ["blue"] = 0x0000FFFF, ["yellow"] = 0xFFFF00FF, ["cyan"] = 0x00FFFFFF,
        ["aqua"] = 0x00FFFFFF, ["magenta"] = 0xFF00FFFF, ["fuchsia"] = 0xFF00FFFF, ["orange"] = 0xFFA500FF,
        ["purple"] = 0x800080FF, ["brown"] = 0xA52A2AFF, ["grey"] = 0x808080FF, ["gray"] = 0x808080FF,
        ["silver"] = 0xC0C0C0FF, ["maroon"] = 0x800000FF, ["navy"] = 0x000080FF, ["olive"] = 0x808000FF,
        ["teal"] = 0x008080FF, ["darkblue"] = 0x0000A0FF, ["lightblue"] = 0xADD8E6FF,
    };

    /// <summary>Reads #RGB, #RGBA, #RRGGBB, #RRGGBBAA or a colour name into packed RGBA.</summary>
    public static bool TryColor(ReadOnlySpan<char> s, out uint rgba)
    {
        rgba = 0;
        if (s.Length == 0) return false;
        if (s[0] != '#') return Named.TryGetValue(s.ToString(), out rgba);
        var hex = s[1..];
        // More than 32 bits of value overflows and fails here; other odd lengths fail in the
        // switch below.
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        switch (hex.Length)
        {
            case 3:
            case 4:
                uint r = (v >> (hex.Length == 4 ? 12 : 8)) & 0xF, g = (v >> (hex.Length == 4 ? 8 : 4)) & 0xF,
                    b = (v >> (hex.Length == 4 ? 4 : 0)) & 0xF, a = hex.Length == 4 ? v & 0xF : 0xF;
                // Multiplying by 17 doubles a hex digit (0x8 becomes 0x88), so #F80 gives
                // 0xFF8800FF.
                rgba = (r * 17 << 24) | (g * 17 << 16) | (b * 17 << 8) | a * 17;
                return true;
            // Six digits carry no alpha, so they move up one byte and opaque alpha fills the low
            // one.
            case 6: rgba = (v << 8) | 0xFF; return true;
            case 8: rgba = v; return true;
            default: return false;
        }
    }
}

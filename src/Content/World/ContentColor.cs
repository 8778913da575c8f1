using System.Globalization;
using Engine;

namespace Vesk.Content.World;

/// <summary>Colours written by designers as "#RRGGBB" or "#RRGGBBAA".</summary>
internal static class ContentColor
{
    public static bool TryParse(string? text, out Color32 color)
    {
        color = new Color32(255, 255, 255, 255);
        if (string.IsNullOrEmpty(text) || text[0] != '#' || (text.Length != 7 && text.Length != 9)) return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        if (text.Length == 7) v = (v << 8) | 0xFF;
        color = new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>The colour, or <paramref name="fallback"/> with a log line naming the asset when the text is malformed.</summary>
    public static Color32 Parse(string? text, Color32 fallback, string where)
    {
        if (text == null) return fallback;
        if (TryParse(text, out var c)) return c;
        ContentLog.Problem(where, $"colour '{text}' is not #RRGGBB or #RRGGBBAA; using the default.");
        return fallback;
    }
}

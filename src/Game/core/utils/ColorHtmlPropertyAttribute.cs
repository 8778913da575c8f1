/*
 * Turns hex colour text into an engine colour: each pair of digits is parsed as an integer and
 * divided by 255 to give a channel from 0 to 1.
 */
using System.Globalization;

namespace Oskvel.RGBAHexColor
{
    /// <summary>Marks a colour field edited as hex text; its static helpers parse hex colours.</summary>
    [AttributeUsage(AttributeTargets.Field)]
    public sealed class ColorHtmlPropertyAttribute : Attribute
    {
        public static int HexToDec(string hex) => int.Parse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture);

        public static float HexToFloatNormalized(string hex) => HexToDec(hex) / 255f;

        /// <summary>"RRGGBB" or "RRGGBBAA".</summary>
        public static Engine.Color GetColorFromHexString(string hexString)
        {
            // Needs at least six characters with no leading "#", otherwise Substring or the parse
            // throws.
            var r = HexToFloatNormalized(hexString.Substring(0, 2));
            var g = HexToFloatNormalized(hexString.Substring(2, 2));
            var b = HexToFloatNormalized(hexString.Substring(4, 2));
            // "FF8000" has no fourth pair, so it gives 1, 0.502, 0 and an opaque alpha of 1.
            var a = hexString.Length >= 8 ? HexToFloatNormalized(hexString.Substring(6, 2)) : 1f;
            return new Engine.Color(r, g, b, a);
        }
    }
}

using System.Globalization;
using Vesk.Helper;

namespace Vesk.Utils
{
    /// <summary>Static helpers shared by every subsystem.</summary>
    public static partial class GameUtils
    {
        private const string IdAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

        /// <summary>A random id of min to max - 1 letters and digits.</summary>
        public static string GenerateUniqueID(int min, int max)
        {
            var length = Engine.Rand.Range(min, max);
            return string.Create(length, 0, static (span, _) =>
            {
                for (var i = 0; i < span.Length; i++)
                    span[i] = IdAlphabet[Engine.Rand.Range(0, IdAlphabet.Length)];
            });
        }

        public static bool IsNullOrEmpty(string? txt) => string.IsNullOrWhiteSpace(txt);

        public static string LogString(IEnumerable<string> parts) => string.Join(" - ", parts);

        /// <summary>Short counter text: "2.5m", "150k", "99999".</summary>
        public static string ConvertNumberToString(float number)
        {
            if (number >= 1000000f)
                return (number / 1000000f).ToString("F1", CultureInfo.InvariantCulture) + "m";
            if (number >= 100000f)
                return (number / 1000f).ToString("F0", CultureInfo.InvariantCulture) + "k";
            return number.ToString("F0", CultureInfo.InvariantCulture);
        }

        public static string TodayUtc() => GameClock.UtcNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

        /// <summary>True when the stored UTC date is empty or not today (UTC).</summary>
        public static bool IsFirstLoginToday(string? lastLoginDate) =>
            string.IsNullOrEmpty(lastLoginDate) || lastLoginDate != TodayUtc();

        /// <summary>Share of the creature caps for a device tier.</summary>
        public static float PercentNPCByQuantity(QualityDevice quality) => quality switch
        {
            QualityDevice.Balance => 0.6f,
            QualityDevice.High => 1.0f,
            _ => 0.2f,
        };

        public static Vector3 CalculateBezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2)
        {
            var u = 1f - t;
            return u * u * p0 + 2f * u * t * p1 + t * t * p2;
        }
    }
}

namespace Vesk.Utils
{
    /// <summary>
    /// The one wall clock of the game's day counting (calendar, daily quests, free packs) and of
    /// play sessions: days in UTC, sessions in local time. Tests fix it or shift it.
    /// </summary>
    public static class GameClock
    {
        /// <summary>Environment variable of the test build that shifts the clock by whole days ("1", "-2").</summary>
        public const string ShiftDaysVariable = "VESK_CLOCK_SHIFT_DAYS";

        /// <summary>A fixed instant (UTC) when set; the system clock otherwise.</summary>
        public static DateTime? Fixed { get; set; }

        /// <summary>Added to the system clock (not to <see cref="Fixed"/>).</summary>
        public static TimeSpan Shift { get; set; }

        public static DateTime UtcNow => Fixed is { } at ? DateTime.SpecifyKind(at, DateTimeKind.Utc) : DateTime.UtcNow + Shift;

        public static DateTime LocalNow => UtcNow.ToLocalTime();

        /// <summary>The test build's day shift from <see cref="ShiftDaysVariable"/>; a value that is not a whole number is ignored.</summary>
        public static void ShiftFromEnvironment()
        {
            var text = Environment.GetEnvironmentVariable(ShiftDaysVariable);
            if (string.IsNullOrEmpty(text))
                return;
            if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var days))
                Shift = TimeSpan.FromDays(days);
            else
                Engine.Log.Warning("[GameClock] " + ShiftDaysVariable + " is not a whole number of days: '" + text + "'");
        }

        public static void Reset()
        {
            Fixed = null;
            Shift = TimeSpan.Zero;
        }
    }
}

using Engine;

namespace Vesk
{
    /// <summary>The day-night clock, as far as the interface calls it. The world subsystem owns this class and completes it.</summary>
    public partial class TimeSystem_Test : Behaviour
    {
        public static TimeSystem_Test? Get;

        /// <summary>Lets the clock run, or holds it at noon.</summary>
        public static void SetEnableDayNightCircle(bool enable) { }

        /// <summary>Noon or late night, and the clock stops.</summary>
        public static void SetDayOrNight(bool day) { }
    }

    /// <summary>The weather, as far as the interface calls it. The world subsystem owns this class and completes it.</summary>
    public partial class WeatherSystem : Behaviour
    {
        public static void SetWeather(bool enable) { }
    }
}

using Engine;

namespace Quarn.VehicleController
{
    /// <summary>
    /// The vehicle layer's debug lines (sensor results every physics step). They go out only while
    /// <see cref="enabled"/> is on (the VESK_VEHICLE_DEBUG=1 environment variable at start), so a
    /// driven vehicle writes nothing and allocates nothing by default.
    /// </summary>
    public static class VehicleDebug
    {
        public static bool enabled = Environment.GetEnvironmentVariable("VESK_VEHICLE_DEBUG") == "1";

        internal static void Line(string text)
        {
            if (enabled) Log.Info(text);
        }
    }
}

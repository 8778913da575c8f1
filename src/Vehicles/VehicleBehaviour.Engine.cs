namespace Quarn.VehicleController
{
    public sealed partial class VehicleBehaviour
    {
        /// <summary>
        /// Switches the engine. <see cref="OnStartEngine"/> always goes out; with
        /// <paramref name="apply"/> the engine also counts as running (or stopped) at once.
        /// </summary>
        public void ToggleEngine(bool on, bool apply)
        {
            OnStartEngine?.Invoke(on);
            if (apply) ApplyEngineState(on);
        }

        /// <summary>
        /// The engine now runs (or stops): what a sound component calls once its start clip ends.
        /// <see cref="OnEngineStarted"/> goes out when the state changes, once per start or stop.
        /// </summary>
        public void ApplyEngineState(bool on)
        {
            if (EngineRunning == on) return;
            EngineRunning = on;
            OnEngineStarted?.Invoke(on);
        }
    }
}

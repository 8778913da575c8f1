namespace Quarn.VehicleController.Audio
{
    /// <summary>The kind of a vehicle sound entry.</summary>
    public enum AudioType
    {
        EngineStart = 0,
        EngineRunning = 1,
        EngineOff = 2,
        Collision = 3,
        Break = 4,
        Drift = 5,
        Custom = 6,
    }
}

namespace Vesk.Helper
{
    /// <summary>Device tier; the player's quality setting uses the same values, 0 meaning the device default.</summary>
    public enum QualityDevice
    {
        None = 0,
        Low = 1,
        Balance = 2,
        High = 3,
    }
}

namespace Vesk.Helper
{
    /// <summary>What the platform reports about the device, as the tier rules read it.</summary>
    public readonly record struct DeviceFacts(
        bool IsMobilePlatform,
        int SystemMemoryMB,
        int GraphicsMemoryMB,
        int GraphicsShaderLevel,
        int ProcessorCount,
        string GraphicsDeviceName)
    {
        /// <summary>The facts of the machine the game runs on: a desktop, so never a mobile platform.</summary>
        public static DeviceFacts Current()
        {
            var memory = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);
            return new DeviceFacts(false, (int)Math.Min(memory, int.MaxValue), 0, 50, Environment.ProcessorCount, string.Empty);
        }
    }
}

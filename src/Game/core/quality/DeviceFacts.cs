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
        /// <summary>The facts the engine reports of the machine; the window host fills the graphics ones from its GL context.</summary>
        public static DeviceFacts Current() => new(
            Engine.SystemInfo.isMobilePlatform,
            Engine.SystemInfo.systemMemorySize,
            Engine.SystemInfo.graphicsMemorySize,
            Engine.SystemInfo.graphicsShaderLevel,
            Engine.SystemInfo.processorCount,
            Engine.SystemInfo.graphicsDeviceName);
    }
}

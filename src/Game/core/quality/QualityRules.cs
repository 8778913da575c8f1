/*
 * Decides the tier from DeviceFacts alone, without changing anything. Classify checks for a
 * desktop, then IsLowEndDevice, then memory; GameOptimize.FixTier makes the same checks, so the
 * 8000 MB limit must be changed in both.
 */
namespace Vesk.Helper
{
    /// <summary>The tier rules: pure functions of the device facts.</summary>
    public static class QualityRules
    {
        private static readonly string[] WeakGraphics = { "mali-400", "powervr", "adreno 3", "tegra" };

        public static bool IsLowEndDevice(in DeviceFacts f)
        {
            if (f.SystemMemoryMB <= 3072)
                return true;
            if (f.GraphicsMemoryMB < 512)
                return true;
            if (f.GraphicsShaderLevel < 30)
                return true;
            // Adds devices with 3073 to 4096 MB, which passed the first test, when they have four
            // cores or fewer.
            if (f.ProcessorCount <= 4 && f.SystemMemoryMB <= 4096)
                return true;
            var name = (f.GraphicsDeviceName ?? string.Empty).ToLowerInvariant();
            // A "Mali-400 MP" with 1024 MB of graphics memory matches mali-400 and counts as
            // low-end; with 2048 MB this rule lets it through.
            foreach (var weak in WeakGraphics)
                if (name.Contains(weak, StringComparison.Ordinal) && f.GraphicsMemoryMB < 2048)
                    return true;
            return false;
        }

        /// <summary>The tier and the engine quality level (tier − 1) for a device.</summary>
        public static QualityDevice Classify(in DeviceFacts f)
        {
            if (!f.IsMobilePlatform)
                return QualityDevice.High;
            if (IsLowEndDevice(f))
                return QualityDevice.Low;
            return f.SystemMemoryMB < 8000 ? QualityDevice.Balance : QualityDevice.High;
        }
    }
}

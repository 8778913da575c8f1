/*
 * Passes the quality level chosen by the tier logic to the engine's QualitySettings.
 */
using Engine;

namespace Vesk.Helper
{
    public sealed partial class GameOptimize
    {
        static partial void ApplyEngineQuality(int level) => QualitySettings.SetQualityLevel(level);
    }
}

using System.Diagnostics;

namespace Engine.Desktop;

internal sealed partial class TerrainGpu
{
    /// <summary>
    /// Milliseconds of a frame chunk copies to the GPU may take; the rest wait for the next frame,
    /// so a burst of new chunks never lands in one frame. At least one chunk goes every frame.
    /// </summary>
    public static float UploadBudgetMs = 3f;

    /// <summary>Chunk copies waiting for a later frame (for the debug lines).</summary>
    public int PendingUploads => _changes.Count;

    private static bool OverUploadBudget(long start) =>
        Stopwatch.GetTimestamp() - start > (long)(UploadBudgetMs / 1000.0 * Stopwatch.Frequency);
}

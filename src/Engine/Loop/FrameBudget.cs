namespace Engine;

/// <summary>
/// How long world work that can wait a frame (streaming, relighting, unloading) may take in this one:
/// a share of the recent frame time, up to the work's own ceiling. A fixed few milliseconds
/// would be half of a fast frame and make it stand out; a slow machine gets the larger share.
/// </summary>
public static class FrameBudget
{
    /// <summary>Share of the recent frame time one kind of deferrable work may take.</summary>
    public const float Share = 0.15f;
    /// <summary>Never less than this, so the work keeps moving on a fast machine.</summary>
    public const float FloorMs = 0.75f;

    // Slow to follow, so one long frame does not widen the next frames' budgets.
    private const float Follow = 0.05f;
    private static float s_recentMs;

    /// <summary>The recent unscaled frame time (0 before the first frame).</summary>
    public static float recentFrameMs => s_recentMs;

    /// <summary>Milliseconds this frame for work whose ceiling is <paramref name="ceilingMs"/>.</summary>
    public static float Ms(float ceilingMs)
    {
        if (s_recentMs <= 0f) return ceilingMs;
        return Math.Min(ceilingMs, Math.Max(FloorMs, s_recentMs * Share));
    }

    /// <summary><see cref="Ms"/> in stopwatch ticks.</summary>
    public static long Ticks(float ceilingMs) => (long)(Ms(ceilingMs) / 1000.0 * System.Diagnostics.Stopwatch.Frequency);

    internal static void NoteFrame(float unscaledSeconds)
    {
        if (unscaledSeconds <= 0f) return;
        float ms = unscaledSeconds * 1000f;
        // A hitch counts as a few frames' worth, not its whole length.
        if (s_recentMs > 0f) ms = Math.Min(ms, s_recentMs * 4f);
        s_recentMs = s_recentMs <= 0f ? ms : s_recentMs + (ms - s_recentMs) * Follow;
    }

    internal static void Reset() => s_recentMs = 0f;
}

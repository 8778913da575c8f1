namespace Engine.Desktop;

/// <summary>
/// Figures only: how many pixels the opaque terrain pass shaded (samples that passed the depth
/// test), to tell overdraw from coverage. Two queries take turns so a frame reads the one the
/// last frame ended, which the device has finished by then.
/// </summary>
public sealed partial class RenderModule
{
    /// <summary>On for a bench that studies the terrain's overdraw; off in the game.</summary>
    public static bool CountTerrainSamples { get; set; }

    private readonly uint[] _sampleQueries = new uint[2];
    private int _sampleTurn;
    private bool _samplePending;
    private long _lastSamples = -1;

    /// <summary>Starts counting for the screen's camera; false when not counting this camera.</summary>
    private bool BeginSampleCount(Camera cam)
    {
        if (!CountTerrainSamples || cam.targetTexture != null || !GlNative.HasQueries) return false;
        if (_sampleQueries[0] == 0)
        {
            _sampleQueries[0] = GlNative.GenQuery();
            _sampleQueries[1] = GlNative.GenQuery();
        }
        if (_samplePending) _lastSamples = GlNative.QueryResult(_sampleQueries[_sampleTurn ^ 1]);
        GlNative.BeginQuery(GlNative.GL_SAMPLES_PASSED, _sampleQueries[_sampleTurn]);
        return true;
    }

    private void EndSampleCount(ref RenderStats stats)
    {
        GlNative.EndQuery(GlNative.GL_SAMPLES_PASSED);
        _sampleTurn ^= 1;
        _samplePending = true;
        stats.TerrainOpaqueSamples = _lastSamples;
    }
}

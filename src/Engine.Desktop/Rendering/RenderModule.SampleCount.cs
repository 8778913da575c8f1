namespace Engine.Desktop;

/// <summary>
/// Figures only: how many pixels a pass shaded (samples that passed the depth test), to tell
/// overdraw from coverage: the opaque terrain, the opaque objects and the transparent terrain.
/// Two queries per pass take turns so a frame reads the ones the last frame ended, which the
/// device has finished by then.
/// </summary>
public sealed partial class RenderModule
{
    /// <summary>On for a bench that studies overdraw; off in the game.</summary>
    public static bool CountTerrainSamples { get; set; }

    internal const int CountedOpaqueTerrain = 0, CountedOpaqueObjects = 1, CountedTransparentTerrain = 2, CountedPasses = 3;

    private readonly uint[] _sampleQueries = new uint[CountedPasses * 2];
    private int _sampleTurn;
    private bool _samplePending;
    private readonly long[] _lastSamples = [-1, -1, -1];
    private bool _countingFrame;

    /// <summary>Starts counting a pass for the screen's camera; false when not counting.</summary>
    private bool BeginSampleCount(Camera cam, int counted)
    {
        if (!CountTerrainSamples || cam.targetTexture != null || !GlNative.HasQueries) return false;
        if (_sampleQueries[0] == 0)
            for (int i = 0; i < _sampleQueries.Length; i++) _sampleQueries[i] = GlNative.GenQuery();
        if (counted == CountedOpaqueTerrain)
        {
            // The frame's first count: read what the last frame's queries found.
            if (_samplePending)
                for (int p = 0; p < CountedPasses; p++) _lastSamples[p] = GlNative.QueryResult(_sampleQueries[p * 2 + (_sampleTurn ^ 1)]);
            _countingFrame = true;
        }
        else if (!_countingFrame) return false;
        GlNative.BeginQuery(GlNative.GL_SAMPLES_PASSED, _sampleQueries[counted * 2 + _sampleTurn]);
        return true;
    }

    private void EndSampleCount(int counted, ref RenderStats stats)
    {
        GlNative.EndQuery(GlNative.GL_SAMPLES_PASSED);
        if (counted != CountedTransparentTerrain) return;
        _sampleTurn ^= 1;
        _samplePending = true;
        _countingFrame = false;
        stats.TerrainOpaqueSamples = _lastSamples[CountedOpaqueTerrain];
        stats.ObjectSamples = _lastSamples[CountedOpaqueObjects];
        stats.TransparentSamples = _lastSamples[CountedTransparentTerrain];
    }
}

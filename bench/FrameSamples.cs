namespace Bench;

/// <summary>
/// A path's per-frame figures (frame time, the rasteriser's share, the game's work, the terrain's
/// triangles and the time choosing its chunks) in room made and written once, before any path:
/// lists that grew past their room mid-path (a ten-minute flight is over a hundred thousand
/// frames) would grow the very memory the flight measures. Counts and sums are exact; past its
/// room it keeps every other frame kept so far and then every second (fourth, ...) frame, an even
/// sample of the whole path for the percentiles.
/// </summary>
internal sealed class FrameSamples
{
    public const int Frame = 0, Raster = 1, Work = 2, TerrainTriangles = 3, TerrainCull = 4, TerrainShaded = 5, ColumnCount = 6;

    private readonly float[][] _columns = new float[ColumnCount][];
    private readonly double[] _sums = new double[ColumnCount];
    private int _kept, _stride = 1, _untilNext = 1;

    public FrameSamples(int capacity)
    {
        capacity = Math.Max(2, capacity & ~1);
        for (int c = 0; c < ColumnCount; c++)
        {
            _columns[c] = new float[capacity];
            // Written now, so the pages are resident before a path starts rather than as it goes.
            Array.Fill(_columns[c], float.NaN);
        }
    }

    /// <summary>Frames added since the last <see cref="Clear"/>.</summary>
    public int count { get; private set; }
    /// <summary>Frames that had terrain figures (a renderer to read them from).</summary>
    public int terrainCount { get; private set; }
    /// <summary>Frames that had the opaque terrain's shaded pixels counted.</summary>
    public int shadedCount { get; private set; }
    /// <summary>Frames kept for the percentiles.</summary>
    public int kept => _kept;
    public int capacity => _columns[0].Length;

    public void Clear()
    {
        count = terrainCount = shadedCount = _kept = 0;
        _stride = _untilNext = 1;
        Array.Clear(_sums);
    }

    /// <summary>One frame; <paramref name="terrain"/> false when there was no renderer to read the terrain's figures from,
    /// <paramref name="terrainShaded"/> negative when its shaded pixels were not counted.</summary>
    public void Add(double frameMs, double rasterMs, bool terrain, double terrainTriangles, double terrainCullMs, double terrainShaded = -1)
    {
        bool shaded = terrain && terrainShaded >= 0;
        if (shaded)
        {
            shadedCount++;
            _sums[TerrainShaded] += terrainShaded;
        }
        count++;
        _sums[Frame] += frameMs;
        _sums[Raster] += rasterMs;
        _sums[Work] += frameMs - rasterMs;
        if (terrain)
        {
            terrainCount++;
            _sums[TerrainTriangles] += terrainTriangles;
            _sums[TerrainCull] += terrainCullMs;
        }
        if (--_untilNext > 0) return;
        _untilNext = _stride;
        if (_kept == capacity) Halve();
        var row = _kept++;
        _columns[Frame][row] = (float)frameMs;
        _columns[Raster][row] = (float)rasterMs;
        _columns[Work][row] = (float)(frameMs - rasterMs);
        _columns[TerrainTriangles][row] = terrain ? (float)terrainTriangles : float.NaN;
        _columns[TerrainCull][row] = terrain ? (float)terrainCullMs : float.NaN;
        _columns[TerrainShaded][row] = shaded ? (float)terrainShaded : float.NaN;
    }

    /// <summary>Keeps every other frame kept so far; from now on every other frame of those that would have been kept.</summary>
    private void Halve()
    {
        int half = _kept / 2;
        foreach (var column in _columns)
            for (int i = 0; i < half; i++) column[i] = column[2 * i];
        _kept = half;
        _stride *= 2;
        _untilNext = _stride;
    }

    public double Sum(int column) => _sums[column];

    /// <summary>The exact mean of a column over every frame that had it.</summary>
    public double Mean(int column)
    {
        int n = column == TerrainShaded ? shadedCount : column >= TerrainTriangles ? terrainCount : count;
        return n > 0 ? _sums[column] / n : 0;
    }

    /// <summary>The 95th percentile of a column's kept frames, each with <paramref name="add"/> added (frames without the figure left out).</summary>
    public double Percentile95(int column, double add = 0)
    {
        var values = new double[_kept];
        int n = 0;
        var source = _columns[column];
        for (int i = 0; i < _kept; i++)
            if (!float.IsNaN(source[i])) values[n++] = source[i] + add;
        if (n == 0) return 0;
        Array.Sort(values, 0, n);
        return values[Math.Min(n - 1, (int)Math.Ceiling(n * 0.95) - 1)];
    }
}

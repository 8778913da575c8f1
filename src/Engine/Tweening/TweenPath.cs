namespace Engine.Tweening;

/// <summary>
/// A path through points, walked at constant speed: <see cref="Evaluate"/> maps a fraction of the path's
/// length to a point. Catmull-Rom paths pass through every point; their length is measured with
/// <c>resolution</c> samples per segment.
/// </summary>
public sealed class TweenPath
{
    private readonly List<Vector3> _points = new();
    // Arc-length table: cumulative length at each sample, and where on the curve the sample lies.
    private readonly List<float> _lengths = new();
    private readonly List<float> _sampleParams = new();

    public PathType type { get; private set; }
    public int resolution { get; private set; } = 10;
    public float length { get; private set; }
    public int pointCount => _points.Count;
    public Vector3 GetWaypoint(int index) => _points[index];

    public TweenPath() { }

    public TweenPath(IReadOnlyList<Vector3> points, PathType type = PathType.CatmullRom, int resolution = 10)
    {
        _points.AddRange(points);
        Build(type, resolution);
    }

    internal void Clear()
    {
        _points.Clear();
        _lengths.Clear();
        _sampleParams.Clear();
        length = 0f;
    }

    internal void AddPoint(Vector3 p) => _points.Add(p);

    internal void Offset(Vector3 d)
    {
        for (int i = 0; i < _points.Count; i++) _points[i] += d;
    }

    internal void Build(PathType pathType, int samplesPerSegment)
    {
        type = pathType;
        resolution = Math.Max(1, samplesPerSegment);
        _lengths.Clear();
        _sampleParams.Clear();
        length = 0f;
        int segments = _points.Count - 1;
        if (segments < 1) return;
        int perSegment = type == PathType.Linear ? 1 : resolution;
        Vector3 prev = _points[0];
        _lengths.Add(0f);
        _sampleParams.Add(0f);
        for (int s = 0; s < segments; s++)
        {
            for (int k = 1; k <= perSegment; k++)
            {
                float u = s + (float)k / perSegment;
                Vector3 p = PointAt(u);
                length += Vector3.Distance(prev, p);
                prev = p;
                _lengths.Add(length);
                _sampleParams.Add(u);
            }
        }
    }

    /// <summary>The point at <paramref name="fraction"/> (0..1) of the path's length.</summary>
    public Vector3 Evaluate(float fraction)
    {
        int n = _points.Count;
        if (n == 0) return Vector3.Zero;
        if (n == 1) return _points[0];
        if (fraction <= 0f) return _points[0];
        if (fraction >= 1f || length <= 0f) return fraction >= 1f ? _points[n - 1] : _points[0];
        float d = fraction * length;
        int lo = 0, hi = _lengths.Count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_lengths[mid] <= d) lo = mid; else hi = mid;
        }
        float span = _lengths[hi] - _lengths[lo];
        float f = span > 0f ? (d - _lengths[lo]) / span : 0f;
        float u = _sampleParams[lo] + (_sampleParams[hi] - _sampleParams[lo]) * f;
        return PointAt(u);
    }

    /// <summary>The point at curve parameter <paramref name="u"/>: segment index plus progress within it.</summary>
    private Vector3 PointAt(float u)
    {
        int segments = _points.Count - 1;
        int s = Math.Clamp((int)MathF.Floor(u), 0, segments - 1);
        float t = Math.Clamp(u - s, 0f, 1f);
        Vector3 p1 = _points[s], p2 = _points[s + 1];
        if (type == PathType.Linear) return Vector3.Lerp(p1, p2, t);
        // The ends are mirrored so the curve leaves the first point and reaches the last one smoothly.
        Vector3 p0 = s > 0 ? _points[s - 1] : 2f * p1 - p2;
        Vector3 p3 = s + 2 <= segments ? _points[s + 2] : 2f * p2 - p1;
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}

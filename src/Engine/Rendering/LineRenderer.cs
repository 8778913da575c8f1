namespace Engine;

/// <summary>
/// A polyline drawn as a camera-facing ribbon. Points are in world space, or in the object's
/// space when <see cref="useWorldSpace"/> is off; the count may change every frame.
/// </summary>
public sealed class LineRenderer : Behaviour
{
    private Vector3[] _points = [];
    private int _count;

    public Material? material { get; set; }
    public bool useWorldSpace { get; set; } = true;
    public float startWidth { get; set; } = 1f;
    public float endWidth { get; set; } = 1f;
    public float widthMultiplier { get; set; } = 1f;
    public Color startColor { get; set; } = new(1, 1, 1, 1);
    public Color endColor { get; set; } = new(1, 1, 1, 1);
    public LineTextureMode textureMode { get; set; } = LineTextureMode.Stretch;
    /// <summary>Texture repeats per world unit (Tile) or per line (Stretch), on u and v.</summary>
    public Vector2 textureScale { get; set; } = Vector2.One;
    /// <summary>Points around each rounded end (0 leaves the ends square).</summary>
    public int numCapVertices { get => _caps; set => _caps = Math.Clamp(value, 0, 90); }
    private int _caps;
    public bool loop { get; set; }

    public int positionCount
    {
        get => _count;
        set
        {
            int n = Math.Max(0, value);
            if (n > _points.Length) Array.Resize(ref _points, Math.Max(n, _points.Length * 2));
            for (int i = _count; i < n; i++) _points[i] = default;
            _count = n;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"point {index} of {_count}");
        _points[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"point {index} of {_count}");
        return _points[index];
    }

    /// <summary>Sets the first min(count, array length) points; the count stays.</summary>
    public void SetPositions(Vector3[] positions)
    {
        int n = Math.Min(positions.Length, _count);
        Array.Copy(positions, _points, n);
    }

    public int GetPositions(Vector3[] into)
    {
        int n = Math.Min(into.Length, _count);
        Array.Copy(_points, into, n);
        return n;
    }

    internal ReadOnlySpan<Vector3> Points => _points.AsSpan(0, _count);

    internal static readonly List<LineRenderer> All = new();

    protected override void OnEnable() => All.Add(this);
    protected override void OnDisable() => All.Remove(this);

    /// <summary>Appends this line's ribbon, in world space, for a camera at <paramref name="cameraPosition"/>.</summary>
    internal void BuildRibbon(Vector3 cameraPosition, List<Vector3> scratch, List<BatchVertex> verts, List<uint> indices)
    {
        scratch.Clear();
        var m = useWorldSpace ? Matrix4x4.Identity : transform.localToWorldMatrix;
        foreach (var p in Points) scratch.Add(useWorldSpace ? p : Vector3.Transform(p, m));
        if (loop && scratch.Count > 2) scratch.Add(scratch[0]);
        LineRibbon.Build(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(scratch), cameraPosition,
            startWidth * widthMultiplier, endWidth * widthMultiplier, startColor, endColor, textureMode, textureScale, verts, indices, numCapVertices);
    }
}

namespace Engine;

/// <summary>
/// Triangle mesh data: positions, normals, UVs, colours and 32-bit indices in sub-meshes. Built or
/// changed at run time (also on worker threads); the backend uploads it on the main thread when
/// the version changed.
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color32[] _colors = Array.Empty<Color32>();
    private readonly List<int[]> _subMeshes = new() { Array.Empty<int>() };
    private Bounds _bounds;

    public Mesh() { }
    public Mesh(string name) => this.name = name;

    /// <summary>Bumped on every change; the backend re-uploads when it differs from what it drew.</summary>
    public int version { get; private set; }

    /// <summary>Backend data (GPU buffers); owned by the backend.</summary>
    public object? BackendHandle { get; set; }

    public Vector3[] vertices { get => _vertices; set { _vertices = value ?? Array.Empty<Vector3>(); RecalculateBounds(); version++; } }
    public Vector3[] normals { get => _normals; set { _normals = value ?? Array.Empty<Vector3>(); version++; } }
    public Vector2[] uv { get => _uv; set { _uv = value ?? Array.Empty<Vector2>(); version++; } }
    public Color32[] colors32 { get => _colors; set { _colors = value ?? Array.Empty<Color32>(); version++; } }

    public int vertexCount => _vertices.Length;

    /// <summary>Copies positions in, reusing the mesh's own array when the count is unchanged
    /// (a mesh rebuilt every frame then allocates nothing).</summary>
    public void SetVertices(ReadOnlySpan<Vector3> v) { Reuse(ref _vertices, v); RecalculateBounds(); version++; }
    public void SetNormals(ReadOnlySpan<Vector3> v) { Reuse(ref _normals, v); version++; }
    public void SetUVs(ReadOnlySpan<Vector2> v) { Reuse(ref _uv, v); version++; }
    public void SetColors(ReadOnlySpan<Color32> v) { Reuse(ref _colors, v); version++; }

    /// <summary>Copies a sub-mesh's indices in, reusing its array when the count is unchanged.</summary>
    public void SetTriangles(ReadOnlySpan<int> indices, int subMesh)
    {
        if (subMesh >= _subMeshes.Count) subMeshCount = subMesh + 1;
        var a = _subMeshes[subMesh];
        Reuse(ref a, indices);
        _subMeshes[subMesh] = a;
        version++;
    }

    private static void Reuse<T>(ref T[] array, ReadOnlySpan<T> source)
    {
        if (array.Length != source.Length) array = source.Length == 0 ? Array.Empty<T>() : new T[source.Length];
        source.CopyTo(array);
    }
    public int subMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            while (_subMeshes.Count < value) _subMeshes.Add(Array.Empty<int>());
            while (_subMeshes.Count > Math.Max(1, value)) _subMeshes.RemoveAt(_subMeshes.Count - 1);
            version++;
        }
    }

    public int[] triangles { get => GetTriangles(0); set => SetTriangles(value, 0); }

    public int[] GetTriangles(int subMesh) => _subMeshes[subMesh];

    public void SetTriangles(int[] indices, int subMesh)
    {
        if (subMesh >= _subMeshes.Count) subMeshCount = subMesh + 1;
        _subMeshes[subMesh] = indices ?? Array.Empty<int>();
        version++;
    }

    public Bounds bounds { get => _bounds; set => _bounds = value; }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { _bounds = default; return; }
        Vector3 lo = _vertices[0], hi = _vertices[0];
        foreach (var v in _vertices) { lo = Vector3.Min(lo, v); hi = Vector3.Max(hi, v); }
        _bounds = Bounds.FromMinMax(lo, hi);
    }

    /// <summary>Flat normals per triangle corner, summed per vertex.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        foreach (var tris in _subMeshes)
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                var a = _vertices[tris[i]]; var b = _vertices[tris[i + 1]]; var c = _vertices[tris[i + 2]];
                // Left-handed, clockwise front faces: (b - a) x (c - a) points out.
                var fn = Vector3.Cross(b - a, c - a);
                n[tris[i]] += fn; n[tris[i + 1]] += fn; n[tris[i + 2]] += fn;
            }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].Normalized();
        _normals = n;
        version++;
    }

    public void Clear()
    {
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _uv = Array.Empty<Vector2>();
        _colors = Array.Empty<Color32>();
        _subMeshes.Clear();
        _subMeshes.Add(Array.Empty<int>());
        _bounds = default;
        version++;
    }

    public void MarkChanged() => version++;
}

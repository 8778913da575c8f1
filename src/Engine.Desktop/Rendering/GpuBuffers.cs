/*
 * Keeps vertex and index data in GL buffers and draws it as triangles through GlNative. GpuMesh
 * holds data that changes rarely: Upload refills its buffers when the shape is unchanged and
 * rebuilds them otherwise, and Draw then draws one sub-mesh. DynamicVertexArray takes new data
 * with each Draw and makes larger buffers only when the data does not fit. In both, a zero _vao
 * means that nothing is allocated, and the calls need the GL context current.
 */
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>A static mesh in GPU memory: one vertex array with its attribute buffers and one
/// index buffer holding every sub-mesh back to back. A mesh without vertex colours gets no
/// colour buffer (white is fed as a constant), which a software rasteriser does not fetch.</summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private uint _vao, _pos, _uv, _nrm, _col, _ebo;
    private bool _short, _hasColors;
    public int[] SubStart = [];
    public int[] SubCount = [];
    /// <summary>
    /// The mesh version last uploaded, compared and set by GpuResources; -1 marks a record that
    /// holds no mesh yet.
    /// </summary>
    public int Version = -1;

    private int _vertices, _indices;
    /// <summary>
    /// Scratch for narrowing indices to 16 bits, kept between uploads so that a mesh refilled each
    /// frame does not allocate.
    /// </summary>
    [ThreadStatic] private static ushort[]? s_shorts;

    public void Upload(ReadOnlySpan<Vector3> pos, ReadOnlySpan<Vector2> uv, ReadOnlySpan<Vector3> nrm, ReadOnlySpan<uint> col,
        ReadOnlySpan<uint> indices, int[] subStart, int[] subCount)
    {
        SubStart = subStart;
        SubCount = subCount;
        // An empty mesh gives up its buffers, so Ready turns false and Draw does nothing.
        if (pos.Length == 0 || indices.Length == 0) { Release(); return; }
        // 32 bytes a vertex are 12 for position, 8 for uv and 12 for normal, with 4 more for
        // colour: 1,000 coloured vertices count 36,000. Indices are not counted.
        GpuResources.UploadedVertexBytes += pos.Length * 32L + (col.Length == pos.Length ? col.Length * 4L : 0);
        bool hasColors = col.Length == pos.Length;
        // 65,536 vertices still fit, since their highest index is 65,535.
        bool shortIndices = pos.Length <= ushort.MaxValue + 1;
        // A mesh changed in place (same counts, a burst of particles every frame) refills its buffers.
        if (_vao != 0 && pos.Length == _vertices && indices.Length == _indices && hasColors == _hasColors && shortIndices == _short)
        {
            // The buffers keep their size, so uv and nrm must hold one entry per vertex, like pos;
            // only the length of pos was compared.
            fixed (Vector3* p = pos) Rlgl.UpdateVertexBuffer(_pos, p, pos.Length * 12, 0);
            fixed (Vector2* p = uv) Rlgl.UpdateVertexBuffer(_uv, p, uv.Length * 8, 0);
            fixed (Vector3* p = nrm) Rlgl.UpdateVertexBuffer(_nrm, p, nrm.Length * 12, 0);
            if (hasColors) fixed (uint* p = col) Rlgl.UpdateVertexBuffer(_col, p, col.Length * 4, 0);
            // The element buffer binding belongs to the vertex array, so this mesh's own array is
            // bound before its indices are touched; otherwise another array's binding could
            // change.
            Rlgl.EnableVertexArray(_vao);
            UploadIndices(indices, update: true);
            Rlgl.DisableVertexArray();
            return;
        }
        Release();
        _vertices = pos.Length;
        _indices = indices.Length;
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        fixed (Vector3* p = pos) _pos = Rlgl.LoadVertexBuffer(p, pos.Length * 12, false);
        // GL ties an attribute to the vertex buffer bound at this moment, so each call directly
        // follows the load of its own buffer.
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        fixed (Vector2* p = uv) _uv = Rlgl.LoadVertexBuffer(p, uv.Length * 8, false);
        Rlgl.SetVertexAttribute(1, 2, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(1);
        fixed (Vector3* p = nrm) _nrm = Rlgl.LoadVertexBuffer(p, nrm.Length * 12, false);
        Rlgl.SetVertexAttribute(2, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(2);
        _hasColors = hasColors;
        if (_hasColors)
        {
            fixed (uint* p = col) _col = Rlgl.LoadVertexBuffer(p, col.Length * 4, false);
            // Normalized, so a colour byte of 255 reaches the shader as 1.0.
            Rlgl.SetVertexAttribute(3, 4, Rlgl.UNSIGNED_BYTE, true, 0, 0);
            Rlgl.EnableVertexAttribute(3);
        }
        else Rlgl.DisableVertexAttribute(3);
        // Meshes that fit in 16-bit indices use them: half the index memory and bandwidth.
        _short = shortIndices;
        // Reads _short, so that field has to be set first. It runs with the vertex array still
        // bound, which records the new index buffer in it.
        UploadIndices(indices, update: false);
        Rlgl.DisableVertexArray();
    }

    private void UploadIndices(ReadOnlySpan<uint> indices, bool update)
    {
        if (_short)
        {
            // The scratch may be longer than the data, so the byte sizes below come from
            // indices.Length and not from the array.
            var shorts = s_shorts is { } sc && sc.Length >= indices.Length ? sc : (s_shorts = new ushort[Math.Max(indices.Length, 1 << 16)]);
            for (int i = 0; i < indices.Length; i++) shorts[i] = (ushort)indices[i];
            fixed (ushort* p = shorts)
            {
                if (update) Rlgl.UpdateVertexBufferElements(_ebo, p, indices.Length * 2, 0);
                else _ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * 2, false);
            }
        }
        else
            fixed (uint* p = indices)
            {
                if (update) Rlgl.UpdateVertexBufferElements(_ebo, p, indices.Length * 4, 0);
                else _ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * 4, false);
            }
    }

    public bool Ready => _vao != 0;

    public void Draw(int sub)
    {
        // The casts catch a negative sub as well: -1 becomes 4,294,967,295, which is past any
        // length.
        if (_vao == 0 || (uint)sub >= (uint)SubCount.Length || SubCount[sub] == 0) return;
        Rlgl.EnableVertexArray(_vao);
        if (!_hasColors)
        {
            // The constant value is context state, not part of the vertex array, so it is set
            // again at each draw.
            var white = Vector4.One;
            Rlgl.SetVertexAttributeDefault(3, &white, 3, 4);
        }
        if (_short) GlNative.DrawTriangles16(SubStart[sub], SubCount[sub]);
        else GlNative.DrawTriangles32(SubStart[sub], SubCount[sub]);
    }

    private void Release()
    {
        if (_vao == 0) return;
        Rlgl.UnloadVertexArray(_vao);
        if (_pos != 0) Rlgl.UnloadVertexBuffer(_pos);
        if (_uv != 0) Rlgl.UnloadVertexBuffer(_uv);
        if (_nrm != 0) Rlgl.UnloadVertexBuffer(_nrm);
        if (_col != 0) Rlgl.UnloadVertexBuffer(_col);
        if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
        // Zeroed ids make a second Release harmless and send the next Upload down the full
        // rebuild.
        _vao = _pos = _uv = _nrm = _col = _ebo = 0;
        _vertices = _indices = 0;
    }

    public void Dispose() => Release();
}

/// <summary>One attribute of an interleaved vertex: shader location, component count, GL type, offset.</summary>
internal readonly record struct VertexAttribute(int Location, int Size, int Type, bool Normalized, int Offset);

/// <summary>A vertex array of one interleaved vertex type refilled every frame, grown to powers of two.</summary>
internal unsafe class DynamicVertexArray<T> : IDisposable where T : unmanaged
{
    private readonly VertexAttribute[] _layout;
    private uint _vao, _vbo, _ebo;
    /// <summary>
    /// Capacities in vertices and indices, not bytes.
    /// </summary>
    private int _vCap, _iCap;

    protected DynamicVertexArray(VertexAttribute[] layout) => _layout = layout;

    public void Draw(ReadOnlySpan<T> verts, ReadOnlySpan<uint> indices)
    {
        if (verts.Length == 0 || indices.Length == 0) return;
        if (_vao == 0 || verts.Length > _vCap || indices.Length > _iCap) Grow(verts.Length, indices.Length);
        Rlgl.EnableVertexArray(_vao);
        // Writes only the part in use, from the start of the buffer; older data beyond it is not
        // drawn.
        fixed (T* p = verts) Rlgl.UpdateVertexBuffer(_vbo, p, verts.Length * sizeof(T), 0);
        fixed (uint* p = indices) Rlgl.UpdateVertexBufferElements(_ebo, p, indices.Length * 4, 0);
        GlNative.DrawTriangles32(0, indices.Length);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Room for this many vertices and indices made now, so a draw up to them grows nothing.</summary>
    public void Reserve(int vertices, int indices)
    {
        if (_vao == 0 || vertices > _vCap || indices > _iCap) Grow(vertices, indices);
    }

    /// <summary>
    /// Old contents are dropped, not copied, because Draw refills both buffers afterwards. Both
    /// sizes come from this request alone.
    /// </summary>
    private void Grow(int v, int i)
    {
        Release();
        // 1,500 vertices get room for 2,048, and 10 get the minimum of 1,024.
        _vCap = Math.Max(1024, (int)BitOperations.RoundUpToPowerOf2((uint)v));
        _iCap = Math.Max(1536, (int)BitOperations.RoundUpToPowerOf2((uint)i));
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        // Null data reserves the memory without filling it.
        _vbo = Rlgl.LoadVertexBuffer(null, _vCap * sizeof(T), true);
        foreach (var a in _layout)
        {
            // The stride is the whole vertex, so T's memory layout must match the byte offsets in
            // the layout table.
            Rlgl.SetVertexAttribute((uint)a.Location, a.Size, a.Type, a.Normalized, sizeof(T), a.Offset);
            Rlgl.EnableVertexAttribute((uint)a.Location);
        }
        // Made while the vertex array is bound, so the array remembers it and Draw need not bind
        // it separately.
        _ebo = Rlgl.LoadVertexBufferElement(null, _iCap * 4, true);
        Rlgl.DisableVertexArray();
    }

    private void Release()
    {
        if (_vao == 0) return;
        Rlgl.UnloadVertexArray(_vao);
        Rlgl.UnloadVertexBuffer(_vbo);
        Rlgl.UnloadVertexBuffer(_ebo);
        _vao = _vbo = _ebo = 0;
    }

    public void Dispose() => Release();
}

/// <summary>Particles, lines and the sky triangle: position, uv and colour.</summary>
internal sealed class DynamicBatch() : DynamicVertexArray<BatchVertex>(
[
    new(0, 3, Rlgl.FLOAT, false, 0),
    new(1, 2, Rlgl.FLOAT, false, 12),
    new(3, 4, Rlgl.UNSIGNED_BYTE, true, 20),
]);

using Raylib_cs;

namespace Engine.Desktop;

/// <summary>A vertex array refilled every frame with a <see cref="MeshBatch"/>: the lit program's
/// layout (position, uv, normal, colour) interleaved in one buffer.</summary>
internal sealed unsafe class LitBatchBuffer : IDisposable
{
    private uint _vao, _vbo, _ebo;
    private int _vCap, _iCap;

    public void Draw(ReadOnlySpan<LitVertex> verts, ReadOnlySpan<uint> indices)
    {
        if (verts.Length == 0 || indices.Length == 0) return;
        if (_vao == 0 || verts.Length > _vCap || indices.Length > _iCap) Grow(verts.Length, indices.Length);
        Rlgl.EnableVertexArray(_vao);
        fixed (LitVertex* p = verts) Rlgl.UpdateVertexBuffer(_vbo, p, verts.Length * sizeof(LitVertex), 0);
        fixed (uint* p = indices) Rlgl.UpdateVertexBufferElements(_ebo, p, indices.Length * 4, 0);
        GlNative.DrawTriangles32(0, indices.Length);
    }

    private void Grow(int v, int i)
    {
        Release();
        _vCap = Math.Max(1024, (int)BitOperations.RoundUpToPowerOf2((uint)v));
        _iCap = Math.Max(1536, (int)BitOperations.RoundUpToPowerOf2((uint)i));
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, _vCap * sizeof(LitVertex), true);
        int stride = sizeof(LitVertex);
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, Rlgl.FLOAT, false, stride, 12);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(2, 3, Rlgl.FLOAT, false, stride, 20);
        Rlgl.EnableVertexAttribute(2);
        Rlgl.SetVertexAttribute(3, 4, Rlgl.UNSIGNED_BYTE, true, stride, 32);
        Rlgl.EnableVertexAttribute(3);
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

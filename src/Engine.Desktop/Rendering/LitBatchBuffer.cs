using Raylib_cs;

namespace Engine.Desktop;

/// <summary>A <see cref="MeshBatch"/> drawn with the lit program: position, uv, normal and colour interleaved.</summary>
internal sealed class LitBatchBuffer() : DynamicVertexArray<LitVertex>(
[
    new(0, 3, Rlgl.FLOAT, false, 0),
    new(1, 2, Rlgl.FLOAT, false, 12),
    new(2, 3, Rlgl.FLOAT, false, 20),
    new(3, 4, Rlgl.UNSIGNED_BYTE, true, 32),
]);

using System.Runtime.CompilerServices;
using Engine;

namespace Voxels;

/// <summary>Shapes that keep one quad per face: water, cross plants, slabs and custom boxes.</summary>
internal sealed partial class ChunkMesher
{
    /// <summary>Water surface height in a cell: full under more water, else lowered by its level.</summary>
    private float WaterHeight(int pi, int level) => (_info[pi + P2] & WetMask) != 0 ? 1f : Math.Clamp(level, 1, 15) / 15f * 0.9f;

    private void EmitWater(int x, int y, int z, int pi, int type, int level)
    {
        var t = _t;
        var size = new Vector3(1, WaterHeight(pi, level), 1);
        var tint = new Color32(255, 255, 255, t.alpha[type]);
        for (int f = 0; f < 6; f++)
        {
            int ni = pi + FaceStep[f];
            // Water and the plants standing in it join up; solid cells hide the face.
            if ((_info[ni] & (OccBit | WetMask)) != 0) continue;
            int tile = f == 2 ? t.tileTop[type] : t.tileSide[type];
            if (f == 2 && mergeFaces) { AddWaterTop(x, y, z, pi, tile, tint, size.Y); continue; }
            EmitFace(x, y, z, pi, f, tile, tint, TerrainMeshData.Transparent, Vector3.Zero, size);
        }
    }

    // A run along x of water tops in one row, written as one quad that tiles its texture: a sea
    // or a lake is a sheet of such runs instead of a quad per cell.
    private int _waterRunX, _waterRunLength, _waterRunY, _waterRunZ, _waterRunPi, _waterRunTile;
    private float _waterRunHeight;
    private ulong _waterRunCorners;
    private Color32 _waterRunTint;

    private void AddWaterTop(int x, int y, int z, int pi, int tile, Color32 tint, float height)
    {
        ulong corners = Corners(pi, 2);
        // Only tops lit the same at all four corners join, so each cell of a run looks as its own quad would.
        uint light = (uint)corners;
        bool even = light == (light & 0xFF) * 0x01010101u;
        if (_waterRunLength > 0 && even && x == _waterRunX + _waterRunLength && y == _waterRunY && z == _waterRunZ
            && corners == _waterRunCorners && height == _waterRunHeight && tile == _waterRunTile && tint.a == _waterRunTint.a)
        {
            _waterRunLength++;
            return;
        }
        EndWaterRun();
        if (!even)
        {
            EmitFace(x, y, z, pi, 2, tile, tint, TerrainMeshData.Transparent, Vector3.Zero, new Vector3(1, height, 1));
            return;
        }
        (_waterRunX, _waterRunLength, _waterRunY, _waterRunZ, _waterRunPi, _waterRunTile) = (x, 1, y, z, pi, tile);
        (_waterRunHeight, _waterRunCorners, _waterRunTint) = (height, corners, tint);
    }

    private void EndWaterRun()
    {
        if (_waterRunLength == 0) return;
        int run = _waterRunLength;
        _waterRunLength = 0;
        EmitFace(_waterRunX, _waterRunY, _waterRunZ, _waterRunPi, 2, _waterRunTile, _waterRunTint, TerrainMeshData.Transparent,
            Vector3.Zero, new Vector3(run, _waterRunHeight, 1), run);
    }

    /// <summary>The water of a cell a plant stands in: like a water cell of the water next to it.</summary>
    private void EmitWaterAround(int x, int y, int z, int pi, int level)
    {
        int water = Voxel.WaterIndex;
        for (int f = 0; f < 6; f++)
        {
            int nt = _type[pi + FaceStep[f]];
            if (nt < _t.count && (_t.wetBytes[nt] & 1) != 0) { water = nt; break; }
        }
        if (water < _t.count && _t.renderType[water] == RenderType.Water) EmitWater(x, y, z, pi, water, level);
    }

    private void EmitCross(int x, int y, int z, int pi, int type, Voxel cell)
    {
        var t = _t;
        var tint = cell.color;
        byte light = CrossBytes[_info[pi] & 15];
        int tile = t.tileSide[type];
        var b = new Vector3(x, y, z);
        float top = 1f;
        if ((_info[pi] & WetMask) != 0)
        {
            // A plant under water stays under its surface, and the water around it is drawn.
            top = WaterHeight(pi, cell.waterLevel);
            EmitWaterAround(x, y, z, pi, cell.waterLevel);
        }
        const float lo = 0.15f, hi = 0.85f;
        // Two diagonal planes; the cut-out pass is drawn from both sides, and the light is the same on either.
        EmitQuad(TerrainMeshData.Cutout, b + new Vector3(lo, 0, lo), b + new Vector3(lo, top, lo), b + new Vector3(hi, top, hi), b + new Vector3(hi, 0, hi), light, tint, tile, 6);
        EmitQuad(TerrainMeshData.Cutout, b + new Vector3(lo, 0, hi), b + new Vector3(lo, top, hi), b + new Vector3(hi, top, lo), b + new Vector3(hi, 0, lo), light, tint, tile, 8);
    }

    private void EmitBox(int x, int y, int z, int pi, int type, Voxel cell, Vector3 min, Vector3 size, int pass)
    {
        var t = _t;
        var tint = cell.color;
        for (int f = 0; f < 6; f++)
        {
            // A face on the cell's border is hidden by an opaque neighbour.
            bool onBorder = f switch
            {
                0 => min.X + size.X >= 1f, 1 => min.X <= 0f, 2 => min.Y + size.Y >= 1f,
                3 => min.Y <= 0f, 4 => min.Z + size.Z >= 1f, _ => min.Z <= 0f,
            };
            if (onBorder && (_info[pi + FaceStep[f]] & OccBit) != 0) continue;
            int tile = f == 2 ? t.tileTop[type] : f == 3 ? t.tileBottom[type] : t.tileSide[type];
            EmitFace(x, y, z, pi, f, tile, tint, pass, min, size);
        }
    }

    /// <summary>One face of a cell's box from min to min + size, lit at the cell's corners; a run
    /// of <paramref name="run"/> cells along x tiles the texture once per cell.</summary>
    private void EmitFace(int x, int y, int z, int pi, int f, int tile, Color32 tint, int pass, Vector3 min, Vector3 size, int run = 1)
    {
        ulong corners = Corners(pi, f);
        var b = new Vector3(x, y, z) + min;
        // A corner takes, per axis, the box's low or high side: each packed once.
        var top = b + size;
        ulong lo = TerrainVertex.Pack(b.X) | (ulong)TerrainVertex.Pack(b.Y) << 16 | (ulong)TerrainVertex.Pack(b.Z) << 32;
        ulong hi = TerrainVertex.Pack(top.X) | (ulong)TerrainVertex.Pack(top.Y) << 16 | (ulong)TerrainVertex.Pack(top.Z) << 32;
        int start = FlipDiagonal(corners) ? 1 : 0;
        var o = _out;
        int at = o.Reserve(pass, 1);
        ref TerrainVertex v = ref o.vertices[pass][at];
        // Each vertex as two words: position and slot 0; tint, light, layer, alpha and uvn.
        ulong common = tint.r | (ulong)tint.g << 8 | (ulong)tint.b << 16 | (ulong)(byte)tile << 32 | (ulong)tint.a << 40;
        ref byte offs = ref Unsafe.Add(ref System.Runtime.InteropServices.MemoryMarshal.GetArrayDataReference(CornerBits), f * 4);
        for (int j = 0; j < 4; j++)
        {
            int k = (start + j) & 3;
            int off = Unsafe.Add(ref offs, k);
            ulong axes = ((off & 1) != 0 ? 0xFFFFUL : 0) | ((off & 2) != 0 ? 0xFFFFUL << 16 : 0) | ((off & 4) != 0 ? 0xFFFFUL << 32 : 0);
            ref ulong q = ref Unsafe.As<TerrainVertex, ulong>(ref Unsafe.Add(ref v, j));
            q = (lo & ~axes) | (hi & axes);
            // A face run along x tiles its texture once per cell on the texture axis that follows x.
            int u = k >= 2 ? 1 : 0, w = k == 1 || k == 2 ? 1 : 0;
            if (run > 1 && (off & 1) != 0) { if (UFollowsX[f]) u = run; else w = run; }
            Unsafe.Add(ref q, 1) = common | (ulong)(byte)(corners >> (k * 8)) << 24
                | (ulong)TerrainVertex.PackUvn(u, w, f) << 48;
        }
        // Corners 0 and 2 are opposite: together they span the face.
        int o0 = Unsafe.Add(ref offs, 0), o2 = Unsafe.Add(ref offs, 2);
        var p0 = new Vector3((o0 & 1) != 0 ? top.X : b.X, (o0 & 2) != 0 ? top.Y : b.Y, (o0 & 4) != 0 ? top.Z : b.Z);
        var p2 = new Vector3((o2 & 1) != 0 ? top.X : b.X, (o2 & 2) != 0 ? top.Y : b.Y, (o2 & 4) != 0 ? top.Z : b.Z);
        o.Commit(pass, 1, Vector3.Min(p0, p2), Vector3.Max(p0, p2));
    }

    /// <summary>A quad lit evenly (cross plants), corners in order around the face.</summary>
    private void EmitQuad(int pass, Vector3 a, Vector3 b, Vector3 c, Vector3 d, byte light, Color32 tint, int tile, int normal)
    {
        _out.AddQuad(pass,
            TerrainVertex.Make(a, 0, tint, light, tile, 0, 0, normal),
            TerrainVertex.Make(b, 0, tint, light, tile, 0, 1, normal),
            TerrainVertex.Make(c, 0, tint, light, tile, 1, 1, normal),
            TerrainVertex.Make(d, 0, tint, light, tile, 1, 0, normal));
    }
}

using Engine;

namespace Voxels;

/// <summary>
/// Per-definition facts the mesher needs, copied from the definitions on the main thread so
/// worker threads never read mutable definitions.
/// </summary>
internal sealed class MeshingTables
{
    public readonly RenderType[] renderType;
    /// <summary>The voxel hides the faces of its neighbours (a full opaque cube).</summary>
    public readonly bool[] occludes;
    public readonly byte[] occBytes;
    /// <summary>1 where the voxel is water; 2 where a cell of it holding a water level stands in water (underwater plants).</summary>
    public readonly byte[] wetBytes;
    /// <summary>Per type index 0..65535, unknown ones 0: bit 0 occludes, bit 1 water, bit 2 a
    /// kind that stands in water when its cell holds a water level. Sized so no lookup needs a check.</summary>
    public readonly byte[] cellProps = new byte[ushort.MaxValue + 1];
    public readonly byte[] waterHeight;
    public readonly bool[] placeOnWalls;
    public readonly bool[] upsideDown;
    public readonly bool[] hasModelObject;
    public readonly Vector3[] boxMin, boxSize;
    /// <summary>Atlas rectangles (x, y, w, h in 0..1) of the top, side and bottom faces.</summary>
    public readonly Vector4[] uvTop, uvSide, uvBottom;
    /// <summary>Atlas tiles (texture-array layers) of the top, side and bottom faces.</summary>
    public readonly byte[] tileTop, tileSide, tileBottom;
    /// <summary>Pass of a full-cube voxel: opaque, cut-out or transparent.</summary>
    public readonly byte[] cubePass;
    public readonly byte[] alpha;
    public readonly bool smoothLighting;
    public readonly bool ambientOcclusion;
    public readonly int count;

    public MeshingTables(IReadOnlyList<VoxelDefinition> defs, TextureAtlas atlas, bool smoothLighting)
    {
        count = defs.Count;
        renderType = new RenderType[count];
        occludes = new bool[count];
        occBytes = new byte[count];
        wetBytes = new byte[count];
        tileTop = new byte[count];
        tileSide = new byte[count];
        tileBottom = new byte[count];
        cubePass = new byte[count];
        waterHeight = new byte[count];
        placeOnWalls = new bool[count];
        upsideDown = new bool[count];
        hasModelObject = new bool[count];
        boxMin = new Vector3[count];
        boxSize = new Vector3[count];
        uvTop = new Vector4[count];
        uvSide = new Vector4[count];
        uvBottom = new Vector4[count];
        alpha = new byte[count];
        this.smoothLighting = smoothLighting;
        ambientOcclusion = smoothLighting;
        for (int i = 0; i < count; i++)
        {
            var d = defs[i];
            renderType[i] = d.renderType;
            occludes[i] = d.renderType == RenderType.Opaque && d.opacity >= 15;
            occBytes[i] = occludes[i] ? (byte)1 : (byte)0;
            wetBytes[i] = (byte)(d.renderType == RenderType.Water ? 1 : d.renderType == RenderType.CutoutCross ? 2 : 0);
            if (i <= ushort.MaxValue) cellProps[i] = (byte)(occBytes[i] | wetBytes[i] << 1);
            cubePass[i] = (byte)(d.renderType == RenderType.Cutout ? TerrainMeshData.Cutout : d.renderType == RenderType.Transparent ? TerrainMeshData.Transparent : TerrainMeshData.Opaque);
            waterHeight[i] = d.height;
            placeOnWalls[i] = d.placeOnWalls;
            upsideDown[i] = d.isUpsideDown;
            hasModelObject[i] = d.renderType == RenderType.Custom && !string.IsNullOrEmpty(d.modelTemplate);
            boxMin[i] = d.colliderMin;
            boxSize[i] = d.colliderSize == Vector3.Zero ? Vector3.One : d.colliderSize;
            var side = d.textureSide ?? d.textureTop ?? d.textureBottom;
            tileSide[i] = (byte)atlas.GetTile(side);
            tileTop[i] = (byte)atlas.GetTile(d.textureTop ?? side);
            tileBottom[i] = (byte)atlas.GetTile(d.textureBottom ?? side);
            uvSide[i] = atlas.GetTileRect(tileSide[i]);
            uvTop[i] = atlas.GetTileRect(tileTop[i]);
            uvBottom[i] = atlas.GetTileRect(tileBottom[i]);
            alpha[i] = d.renderType == RenderType.Water ? (byte)190 : d.renderType == RenderType.Transparent ? (byte)140 : (byte)255;
        }
    }
}

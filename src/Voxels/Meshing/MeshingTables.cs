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
    /// <summary>1 where the voxel hides a neighbouring water cell's face (it occludes or is water itself); 2 where it is water.</summary>
    public readonly byte[] waterBytes;
    public readonly byte[] waterHeight;
    public readonly bool[] placeOnWalls;
    public readonly bool[] upsideDown;
    public readonly bool[] hasModelObject;
    public readonly Vector3[] boxMin, boxSize;
    /// <summary>Atlas rectangles (x, y, w, h in 0..1) of the top, side and bottom faces.</summary>
    public readonly Vector4[] uvTop, uvSide, uvBottom;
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
        waterBytes = new byte[count];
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
            waterBytes[i] = (byte)((occludes[i] || d.renderType == RenderType.Water ? 1 : 0) | (d.renderType == RenderType.Water ? 2 : 0));
            waterHeight[i] = d.height;
            placeOnWalls[i] = d.placeOnWalls;
            upsideDown[i] = d.isUpsideDown;
            hasModelObject[i] = d.renderType == RenderType.Custom && !string.IsNullOrEmpty(d.modelTemplate);
            boxMin[i] = d.colliderMin;
            boxSize[i] = d.colliderSize == Vector3.Zero ? Vector3.One : d.colliderSize;
            var side = d.textureSide ?? d.textureTop ?? d.textureBottom;
            uvSide[i] = atlas.GetRect(side);
            uvTop[i] = atlas.GetRect(d.textureTop ?? side);
            uvBottom[i] = atlas.GetRect(d.textureBottom ?? side);
            alpha[i] = d.renderType == RenderType.Water ? (byte)190 : d.renderType == RenderType.Transparent ? (byte)140 : (byte)255;
        }
    }
}

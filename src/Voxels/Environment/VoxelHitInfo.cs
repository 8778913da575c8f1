using Engine;

namespace Voxels;

/// <summary>
/// What a ray cast hit. Points come in both spaces: <see cref="point"/> and
/// <see cref="voxelCenter"/> in voxel space, <see cref="scenePoint"/> and
/// <see cref="sceneVoxelCenter"/> in scene space. <see cref="voxelIndex"/> is -1 when no voxel
/// was hit; index 0 is a real cell, so test <see cref="hasVoxel"/> (or voxelIndex >= 0).
/// </summary>
public struct VoxelHitInfo
{
    public Vector3d point;
    public Vector3 scenePoint;
    public float distance;
    public Vector3 normal;
    public VoxelChunk? chunk;
    public int voxelIndex;
    public Vector3d voxelCenter;
    public Vector3 sceneVoxelCenter;
    public Voxel voxel;
    public VoxelDefinition? voxelDefinition;
    /// <summary>A dropped item lying where the ray hit, when it hit one.</summary>
    public VoxelItem? item;
    /// <summary>Nearest physics collider hit before (or instead of) a voxel.</summary>
    public Collider? collider;

    public static VoxelHitInfo None => new() { voxelIndex = -1 };

    public readonly bool hasVoxel => voxelIndex >= 0 && chunk != null;
    public readonly bool hasHit => hasVoxel || collider != null || item != null;
    public readonly float sqrDistance => distance * distance;
}

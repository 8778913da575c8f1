using Engine;

namespace Voxels;

public sealed partial class VoxelEnvironment
{
    /// <summary>While the debug overlay is on: the chunk figures and the player's place in world coordinates.</summary>
    private void PublishDebugReadout()
    {
        if (!Debug.overlay) return;
        Transform? t = playerGameObject ? playerGameObject!.transform : cameraMain ? cameraMain!.transform : null;
        var p = t != null ? ToVoxelSpace(t.position) : default;
        var c = ChunkCoord.FromPosition(p);
        DebugReadout.SetWorld(chunksMeshed, pendingMeshCount, p.x, p.y, p.z, c.x, c.y, c.z);
    }
}

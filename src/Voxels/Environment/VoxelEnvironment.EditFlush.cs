using Engine;

namespace Voxels;

public sealed partial class VoxelEnvironment
{
    /// <summary>Damage of this frame is relit, remeshed and given its cracks before the frame is drawn.</summary>
    protected override void LateUpdate()
    {
        if (!initialized) return;
        FlushEdits();
        // While the view fills, meshes the workers finished since this frame's upkeep are drawn
        // in this frame already (the player's own chunk among the first).
        if (isFillingView && applicationIsPlaying) UploadFinishedMeshes();
    }

    /// <summary>
    /// Relights and remeshes the chunks that damage touched since the last flush and rebuilds
    /// their crack overlays, once each. Run at every frame's end; callers that read meshes
    /// right after a damage call (tests, tools) may run it themselves.
    /// </summary>
    public void FlushEdits()
    {
        if (_touchedList.Count > 0 || _cracksDirty.Count > 0) RefreshTouched();
    }

    /// <summary>
    /// For what the world's generation placed (a town's buildings as their chunks come in): the
    /// touched chunks are relit and remeshed by the meshing queue over the coming frames, within
    /// its budget and on the mesh workers, as trees are, instead of all in this frame.
    /// </summary>
    public void FlushGeneratedEdits()
    {
        if (_touchedList.Count == 0 && _cracksDirty.Count == 0) return;
        _deferRemesh = true;
        try { RefreshTouched(); }
        finally { _deferRemesh = false; }
    }
}

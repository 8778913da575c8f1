/*
 * Ties scene objects to custom-model voxels and tells interactive objects about the player.
 * Spawned objects are filed by chunk coordinate and voxel index, so a cell holds at most one, and
 * removal by cell or by chunk goes through that same map. Interactive objects sit in a separate
 * list that they join by registering; UpdateInteractiveObjects polls it for distance changes and
 * the action button.
 */
using Engine;

namespace Voxels;

public sealed partial class VoxelEnvironment
{
    private readonly List<VoxelInteractiveObject> _interactive = new();
    /// <summary>
    /// An entry can outlive its object if something else destroys it, so readers test the object as
    /// well as the key.
    /// </summary>
    private readonly Dictionary<(ChunkCoord, int), GameObject> _voxelObjects = new();

    /// <summary>Builds the object of a custom-model voxel from its template name; set by the game (templates live there).</summary>
    public Func<string, Template?> templateResolver = name => Templates.Load(name);

    public int interactiveObjectCount => _interactive.Count;

    internal void RegisterInteractiveObject(VoxelInteractiveObject o)
    {
        // A second entry would make one button press call OnPlayerAction twice, and unregistering
        // drops only one.
        if (!_interactive.Contains(o)) _interactive.Add(o);
    }

    internal void UnregisterInteractiveObject(VoxelInteractiveObject o) => _interactive.Remove(o);

    /// <summary>The object spawned for the custom-model voxel of a cell, if any.</summary>
    public GameObject? GetVoxelObject(VoxelChunk chunk, int voxelIndex) =>
        _voxelObjects.TryGetValue((chunk.coord, voxelIndex), out var go) && go ? go : null;

    private void SpawnVoxelObject(VoxelChunk chunk, int index, VoxelDefinition vd)
    {
        if (!applicationIsPlaying || string.IsNullOrEmpty(vd.modelTemplate)) return;
        // Runs before the template is resolved, so a failed load leaves the cell with no object
        // rather than the old one.
        RemoveVoxelObject(chunk, index);
        Template? template;
        // The resolver is replaceable; catching here lets RespawnVoxelObjects carry on with the
        // remaining cells.
        try { template = templateResolver(vd.modelTemplate!); }
        catch (Exception e) { VoxelLog.Warning($"Model template '{vd.modelTemplate}' of voxel '{vd.name}' failed: {e.Message}"); return; }
        if (template == null) { VoxelLog.Warning($"Model template '{vd.modelTemplate}' of voxel '{vd.name}' is missing."); return; }
        var pos = chunk.GetVoxelPosition(index);
        var cell = chunk.voxels[index];
        // Rotation counts quarter turns about Y: 3 gives 270 degrees.
        var rot = Quat.Euler(0, cell.rotation * 90f, 0);
        var go = EngineObject.Instantiate(template, ToSceneSpace(new Vector3d(pos.x, pos.y - 0.5, pos.z)), rot, GetChunkRoot(chunk));
        go.name = vd.name;
        SetVoxelObjectLayer(go);
        foreach (var io in go.GetComponentsInChildren<VoxelInteractiveObject>(true)) io.parentGameObject = go;
        _voxelObjects[(chunk.coord, index)] = go;
    }

    private void RemoveVoxelObject(VoxelChunk chunk, int index)
    {
        if (_voxelObjects.Remove((chunk.coord, index), out var go) && go) EngineObject.Destroy(go);
    }

    /// <summary>Spawns the objects of a chunk's custom-model voxels (after loading saved cells).</summary>
    private void RespawnVoxelObjects(VoxelChunk chunk)
    {
        if (!applicationIsPlaying) return;
        for (int i = 0; i < chunk.voxels.Length; i++)
        {
            ref var v = ref chunk.voxels[i];
            if (!v.hasContent) continue;
            var vd = GetVoxelDefinition(v.typeIndex);
            if (vd.isCustomModel && !string.IsNullOrEmpty(vd.modelTemplate)) SpawnVoxelObject(chunk, i, vd);
        }
    }

    private void RemoveChunkObjects(VoxelChunk chunk)
    {
        // Created on the first match, so a chunk without objects allocates nothing.
        List<(ChunkCoord, int)>? keys = null;
        foreach (var k in _voxelObjects.Keys) if (k.Item1 == chunk.coord) (keys ??= new()).Add(k);
        if (keys == null) return;
        foreach (var k in keys) if (_voxelObjects.Remove(k, out var go) && go) EngineObject.Destroy(go);
    }

    /// <summary>Tells interactive objects when the player comes near or leaves, and passes the action button on.</summary>
    private void UpdateInteractiveObjects()
    {
        if (_interactive.Count == 0 || characterController == null) return;
        var pp = characterController.transform.position;
        bool action = input != null && input.GetButtonDown(InputButtonNames.Action);
        // Backwards, so removing entry i shifts only entries already visited.
        for (int i = _interactive.Count - 1; i >= 0; i--)
        {
            var o = _interactive[i];
            if (!o) { _interactive.RemoveAt(i); continue; }
            // Squared to avoid a root, limit included: with distance 3, an offset of (2, 0, 2)
            // gives 8 <= 9, so near.
            bool near = Vector3.DistanceSquared(o.transform.position, pp) <= o.interactionDistance * o.interactionDistance;
            if (near != o.playerIsNear)
            {
                o.playerIsNear = near;
                if (near) o.OnPlayerApproach(); else o.OnPlayerGoesAway();
            }
            // Reaches every near object, not just the closest, including one approached this same
            // frame.
            if (near && action) o.OnPlayerAction();
        }
    }
}

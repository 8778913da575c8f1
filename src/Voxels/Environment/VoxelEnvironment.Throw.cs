using Engine;

namespace Voxels;

public sealed partial class VoxelEnvironment
{
    /// <summary>Throws an item from a voxel-space position; it lands as a pick-up.</summary>
    public GameObject? ItemThrow(Vector3d position, Vector3 direction, float velocity, ItemDefinition? item, float quantity = 1)
    {
        if (item == null || !applicationIsPlaying) return null;
        var vd = item.voxelDefinition;
        var color = vd?.tintColor ?? item.color;
        return SpawnPickup(position, direction * velocity, item, quantity, vd, color);
    }

    /// <summary>Throws a voxel (as a small block) from a voxel-space position; it lands as a pick-up of that voxel.</summary>
    public GameObject? VoxelThrow(Vector3d position, Vector3 direction, float velocity, VoxelDefinition? vd, Color32 tint)
    {
        if (vd == null || !applicationIsPlaying) return null;
        var item = GetItemDefinition(vd.name) ?? AddItemDefinition(vd);
        if (item == null) return null;
        return SpawnPickup(position, direction * velocity, item, 1, vd, tint);
    }

    /// <summary>Leaves a collectable item at a voxel-space position (a broken block's drop, loot).</summary>
    public GameObject? ItemSpawn(Vector3d position, ItemDefinition? item, float quantity = 1) =>
        item == null || !applicationIsPlaying ? null : SpawnPickup(position, Vector3.Zero, item, quantity, item.voxelDefinition, item.voxelDefinition?.tintColor ?? item.color);

    private GameObject SpawnPickup(Vector3d position, Vector3 velocity, ItemDefinition item, float quantity, VoxelDefinition? vd, Color32 tint)
    {
        var go = new GameObject("Item " + item.name);
        go.transform.position = ToSceneSpace(position);
        int layer = Layers.NameToLayer("Item");
        if (layer >= 0) go.layer = layer;
        var uvs = vd != null ? tables.uvSide[Math.Max(0, vd.index) % Math.Max(1, tables.count)] : atlas.GetRect(null);
        go.AddComponent<MeshFilter>().sharedMesh = PickupMesh(uvs, tint);
        go.AddComponent<MeshRenderer>().sharedMaterial = chunkMaterials[0];
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(0.25f);
        var body = go.AddComponent<Rigidbody>();
        body.mass = 0.2f;
        body.velocity = velocity;
        var pick = go.AddComponent<VoxelItem>();
        pick.item = item;
        pick.quantity = quantity;
        go.AddComponent<VoxelLitObject>();
        RegisterTransformForOriginShift(go.transform);
        return go;
    }

    /// <summary>Pick-up cubes look alike for one texture and tint: they share one mesh.</summary>
    private readonly Dictionary<(Vector4, Color32), Mesh> _pickupMeshes = new();

    private Mesh PickupMesh(Vector4 uvs, Color32 tint)
    {
        if (_pickupMeshes.TryGetValue((uvs, tint), out var mesh) && mesh != null) return mesh;
        mesh = new Mesh("Pickup");
        var b = _modelBuffers ??= new MeshBuffers();
        b.Clear();
        AddCube(b, new Vector3(-0.125f), new Vector3(0.25f), uvs, tint, MeshBuffers.Opaque);
        CopyToMesh(b, mesh, 1);
        _pickupMeshes[(uvs, tint)] = mesh;
        return mesh;
    }
}

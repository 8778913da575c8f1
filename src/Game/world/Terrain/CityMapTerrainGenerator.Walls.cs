using Engine;

namespace Vesk.Map;

public partial class CityMapTerrainGenerator
{
    /// <summary>Four invisible walls just outside a finite map, as tall as the sea strip plus 128.</summary>
    public void GenerateBoundaryColliders()
    {
        foreach (var old in walls) if (old) EngineObject.Destroy(old);
        walls.Clear();

        float w = mapWidth, h = mapHeight, e = waterExtent;
        float s = e + 128;
        CreateWall("Left Wall", new Vector3(-1 - w / 2, s / 2, 0), new Vector3(4, s, e + h));
        CreateWall("Right Wall", new Vector3(w / 2 + 1, s / 2, 0), new Vector3(4, s, h + e));
        CreateWall("Top Wall", new Vector3(0, s / 2, h / 2 + 1), new Vector3(w + e, s, 4));
        CreateWall("Bottom Wall", new Vector3(0, s / 2, -1 - h / 2), new Vector3(w + e, s, 4));
    }

    /// <summary>An object of that name at a voxel-space position with one box collider of that size.</summary>
    public GameObject CreateWall(string name, Vector3 position, Vector3 size)
    {
        var go = new GameObject(name);
        var root = env?.worldRoot;
        if (root != null) go.transform.SetParent(root, false);
        go.transform.position = env != null ? env.ToSceneSpace(position) : position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        walls.Add(go);
        return go;
    }
}

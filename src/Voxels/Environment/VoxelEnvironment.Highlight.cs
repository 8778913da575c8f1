using Engine;

namespace Voxels;

/// <summary>Keeps a model preview's mesh on the cells the model would fill at the preview's position and turn.</summary>
internal sealed class ModelHighlightFollower : Behaviour
{
    public ModelDefinition model = null!;
    public Transform meshChild = null!;

    protected override void LateUpdate()
    {
        var env = VoxelEnvironment.instance;
        if (env == null || !meshChild) return;
        var vp = env.ToVoxelSpace(transform.position);
        int deg = (int)Math.Round(transform.eulerAngles.Y / 90.0) * 90;
        var shift = ModelPlacement.CellCenterShift(vp, deg, model.sizeX, model.sizeZ);
        // The mesh is built around the unturned offsets; undo the object's turn to apply the world-space shift.
        var local = Vector3.Transform((Vector3)shift, Quaternion.Inverse(transform.rotation));
        meshChild.localPosition = local;
    }
}

public sealed partial class VoxelEnvironment
{
    private readonly Dictionary<ModelDefinition, GameObject> _modelHighlights = new();
    private GameObject? _voxelHighlight;
    private Material? _highlightMaterial;

    /// <summary>
    /// Raised the first time a model definition is highlighted, with the new preview object, so
    /// the game can hang its own markers under it.
    /// </summary>
    public event Func<ModelDefinition, GameObject, bool>? OnModelHighlightCreated;

    /// <summary>
    /// Shows the preview object of a model at a voxel-space position (built once per definition
    /// and kept). Its mesh shows each cell where <see cref="ModelPlace(Vector3d, ModelDefinition?, int, float, bool, Action?)"/>
    /// would put it for the object's current turn about the vertical axis.
    /// </summary>
    public GameObject? ModelHighlight(ModelDefinition? model, Vector3d position)
    {
        if (model == null || !applicationIsPlaying) return null;
        foreach (var (m, other) in _modelHighlights) if (m != model && other && other.activeSelf) other.SetActive(false);
        if (!_modelHighlights.TryGetValue(model, out var go) || !go)
        {
            go = new GameObject("Model preview " + model.name);
            var child = new GameObject("Mesh");
            child.transform.SetParent(go.transform, false);
            child.AddComponent<MeshFilter>().sharedMesh = GenerateModelMesh(model, new Color32(255, 255, 255, 170));
            var r = child.AddComponent<MeshRenderer>();
            r.sharedMaterial = HighlightMaterial;
            var f = go.AddComponent<ModelHighlightFollower>();
            f.model = model;
            f.meshChild = child.transform;
            _modelHighlights[model] = go;
            RegisterTransformForOriginShift(go.transform);
            OnModelHighlightCreated?.Invoke(model, go);
        }
        go.transform.position = ToSceneSpace(position);
        if (!go.activeSelf) go.SetActive(true);
        return go;
    }

    /// <summary>Hides every model preview.</summary>
    public void ModelHighlightHide()
    {
        foreach (var go in _modelHighlights.Values) if (go && go.activeSelf) go.SetActive(false);
    }

    private Material HighlightMaterial => _highlightMaterial ??= new Material("Unlit/VoxelTransparent")
    {
        name = "Voxel Highlight", renderQueue = RenderQueue.Transparent, mainTexture = atlasTexture,
    };

    /// <summary>
    /// A mesh of a model's cells in its local space: cell (x, y, z) is a unit cube centred at
    /// (x - (sizeX - 1) / 2, y + 0.5, z - (sizeZ - 1) / 2), textured like its voxel and tinted by the bit's colour.
    /// </summary>
    public Mesh GenerateModelMesh(ModelDefinition model, Color32? colorOverride = null) => GenerateModelMesh(model, colorOverride, null);

    /// <summary>
    /// As above, into <paramref name="into"/> when given: a mesh rebuilt as its model changes (a
    /// model being built block by block) keeps room for the most cells it has shown, the spare
    /// cubes flattened onto a real one, so its arrays are reused.
    /// </summary>
    public Mesh GenerateModelMesh(ModelDefinition model, Color32? colorOverride, Mesh? into)
    {
        var b = _modelBuffers ??= new MeshBuffers();
        b.Clear();
        var t = tables;
        int cubes = 0;
        var last = Vector3.Zero;
        foreach (var bit in model.bits)
        {
            var vd = bit.voxelDefinition;
            if (vd == null) continue;
            if (vd.index < 0) { AddVoxelDefinition(vd); t = tables; }
            model.GetCell(bit.voxelIndex, out int x, out int y, out int z);
            var o = ModelPlacement.LocalOffset(x, y, z, model.sizeX, model.sizeZ);
            var c = bit.color.a == 0 ? vd.tintColor : bit.color;
            if (colorOverride is { } co) c = new Color32((byte)(c.r * co.r / 255), (byte)(c.g * co.g / 255), (byte)(c.b * co.b / 255), co.a);
            last = (Vector3)o - new Vector3(0.5f);
            cubes++;
            AddCube(b, last, Vector3.One, vd.index < t.count ? t.uvSide[vd.index] : atlas.GetRect(null), c, MeshBuffers.Opaque);
        }
        var mesh = into ?? new Mesh("Model " + model.name);
        if (into != null) PadCubes(b, cubes, into.vertexCount / 24, last);
        CopyToMesh(b, mesh, 1);
        return mesh;
    }

    /// <summary>
    /// Flattened cubes at <paramref name="at"/> after <paramref name="cubes"/> real ones, up to the
    /// room a mesh has (grown to the next power of two when the cubes no longer fit).
    /// </summary>
    internal static void PadCubes(MeshBuffers b, int cubes, int room, Vector3 at)
    {
        if (cubes > room) room = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)cubes);
        for (int i = cubes; i < room; i++) AddCube(b, at, Vector3.Zero, default, default, MeshBuffers.Opaque);
    }

    /// <summary>Puts a model's mesh on an object (its own mesh filter and renderer), offset and scaled.</summary>
    public void ModelGenerateMesh(ModelDefinition? model, GameObject? target, Vector3 offset, Vector3 scale)
    {
        if (model == null || !target) return;
        var mesh = GenerateModelMesh(model);
        var filter = target!.GetComponent<MeshFilter>() ?? target.AddComponent<MeshFilter>();
        filter.sharedMesh = mesh;
        var r = target.GetComponent<MeshRenderer>() ?? target.AddComponent<MeshRenderer>();
        r.sharedMaterial = chunkMaterials[0];
        if (offset != Vector3.Zero || scale != Vector3.One)
        {
            var v = mesh.vertices;
            for (int i = 0; i < v.Length; i++) v[i] = v[i] * scale + offset;
            mesh.vertices = v;
        }
    }

    // The outline's see-through tile; drawn with the tables.
    private static readonly VoxelTexture s_highlightTexture = new(TexturePattern.Glass, new Color32(255, 255, 255, 255), new Color32(255, 255, 255, 255));

    /// <summary>Outlines the voxel a ray cast hit (a slightly larger see-through cube).</summary>
    public void VoxelHighlight(VoxelHitInfo hitInfo, Color color, float edgeWidth = 0f)
    {
        if (!hitInfo.hasVoxel || !applicationIsPlaying) { VoxelHighlight(false); return; }
        if (!_voxelHighlight)
        {
            _voxelHighlight = new GameObject("Voxel highlight");
            _voxelHighlight.transform.SetParent(WorldRootObject.transform, false);
            var b = new MeshBuffers();
            var uv = atlas.GetRect(s_highlightTexture);
            AddCube(b, new Vector3(-0.01f), new Vector3(1.02f), uv, new Color32(255, 255, 255, 255), MeshBuffers.Opaque);
            var mesh = new Mesh("Voxel highlight");
            CopyToMesh(b, mesh, 1);
            _voxelHighlight.AddComponent<MeshFilter>().sharedMesh = mesh;
            _voxelHighlight.AddComponent<MeshRenderer>().sharedMaterial = new Material("Unlit/VoxelTransparent")
            {
                name = "Voxel Highlight Edge", renderQueue = RenderQueue.Transparent, mainTexture = atlasTexture,
            };
        }
        var c = hitInfo.voxelCenter;
        _voxelHighlight!.transform.localPosition = new Vector3((float)Math.Floor(c.x), (float)Math.Floor(c.y), (float)Math.Floor(c.z));
        var rend = _voxelHighlight.GetComponent<MeshRenderer>()!;
        rend.sharedMaterial!.color = color;
        rend.sharedMaterial.SetFloat("_EdgeWidth", edgeWidth);
        if (!_voxelHighlight.activeSelf) _voxelHighlight.SetActive(true);
    }

    public void VoxelHighlight(bool visible)
    {
        if (_voxelHighlight && _voxelHighlight!.activeSelf != visible && !visible) _voxelHighlight.SetActive(false);
    }
}

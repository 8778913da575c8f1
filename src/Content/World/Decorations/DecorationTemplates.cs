/*
 * Registers builders for fences, doors, stairs, a bench and a barrel under string keys, each
 * builder filling an empty root object when its template is built. Most parts are child objects
 * made from one shared unit box and scaled to size, while the rail pieces between fence posts
 * carry a single merged mesh on their root. Colliders and behaviours are then added, mostly to the
 * root, which stays unscaled so their sizes read in blocks. Materials and rail meshes are cached
 * in static fields and shared by the built objects. A fence loads its rail template while it is
 * being built, so the rail keys must be registered by then.
 */
using Engine;
using pg58.VoxelDecoration;
using Vesk.Controller;
using Voxels;

namespace Vesk.Content.World.Decorations;

/// <summary>
/// The objects decoration blocks stand for, built from boxes in code. Each stands on the floor of
/// its cell (the object's origin). Fences carry their post's collider down through the floor,
/// where the search rays to the neighbours run; doors carry a doorway trigger and a swinging leaf
/// as their first child; stairs a collider for the upper step (the block's own box is the lower).
/// </summary>
public static class DecorationTemplates
{
    /// <summary>
    /// These keys are what a block's modelTemplate is looked up by, for instance when
    /// DecorationIcons paints its picture, so a changed string must change in the block data too.
    /// </summary>
    public const string FenceWood = "Decorations/FenceWood", FenceWoodRails = "Decorations/FenceWoodRails";
    public const string FenceIron = "Decorations/FenceIron", FenceIronBars = "Decorations/FenceIronBars";
    public const string WoodenDoor = "Decorations/WoodenDoor", IronDoor = "Decorations/IronDoor";
    public const string StairStone = "Decorations/StairStone", StairWood = "Decorations/StairWood";
    public const string Bench = "Decorations/Bench", Barrel = "Decorations/Barrel";

    private static readonly Color Wood = new(0.63f, 0.44f, 0.25f, 1f);
    private static readonly Color DarkWood = new(0.45f, 0.30f, 0.18f, 1f);
    private static readonly Color Iron = new(0.28f, 0.30f, 0.33f, 1f);
    private static readonly Color Steel = new(0.62f, 0.64f, 0.68f, 1f);
    private static readonly Color StoneGrey = new(0.58f, 0.57f, 0.55f, 1f);

    /// <summary>
    /// One material per exact colour, shared by the parts that use it: altering a cached material
    /// recolours them all.
    /// </summary>
    private static readonly Dictionary<Color, Material> s_materials = new();

    /// <summary>
    /// The rail pieces go in ahead of the fences because Fence loads them by key.
    /// </summary>
    public static void Register()
    {
        Templates.Register(FenceWoodRails, new Template("FenceWoodRails", r => Rails(r, Wood, 0.12f, 0.08f)));
        Templates.Register(FenceIronBars, new Template("FenceIronBars", IronBars));
        Templates.Register(FenceWood, new Template("FenceWood", r => Fence(r, "wood", FenceWoodRails, Wood, 0.25f, 1f)));
        Templates.Register(FenceIron, new Template("FenceIron", r => Fence(r, "iron", FenceIronBars, Iron, 0.16f, 1.1f)));
        Templates.Register(WoodenDoor, new Template("WoodenDoor", r => Door(r, Wood, DarkWood)));
        Templates.Register(IronDoor, new Template("IronDoor", r => Door(r, Steel, Iron)));
        Templates.Register(StairStone, new Template("StairStone", r => Stair(r, StoneGrey)));
        Templates.Register(StairWood, new Template("StairWood", r => Stair(r, Wood)));
        Templates.Register(Bench, new Template("Bench", BuildBench));
        Templates.Register(Barrel, new Template("Barrel", BuildBarrel));
    }

    /// <summary>
    /// Builds one post with its cap; the rails are only handed over as a prefab, for
    /// ConnectVoxelFence to use.
    /// </summary>
    private static void Fence(GameObject root, string kind, string rails, Color color, float width, float height)
    {
        Box(root.transform, "Post", new Vector3(0f, height * 0.5f, 0f), new Vector3(width, height, width), color);
        Box(root.transform, "Cap", new Vector3(0f, height + 0.04f, 0f), new Vector3(width + 0.06f, 0.08f, width + 0.06f), Dim(color, 0.85f));
        var post = root.AddComponent<BoxCollider>();
        // The collider's top meets the post's top and its bottom lies 0.1 under the floor. For
        // height 1 the centre is 0.45 and the size 1.1, giving -0.1 to 1.0.
        post.center = new Vector3(0f, height * 0.5f - 0.05f, 0f);
        post.size = new Vector3(width, height + 0.1f, width);
        var fence = root.AddComponent<ConnectVoxelFence>();
        fence.id = kind;
        fence.fencePrefab = Templates.Load(rails);
        fence.damageReceiver = root.AddComponent<DamageReceiver>();
        root.AddComponent<VoxelLitObject>();
    }

    /// <summary>Two rails along x, one block long, centred where the piece stands (half-way between posts): one mesh, no collider (the post's cell blocks).</summary>
    private static void Rails(GameObject root, Color color, float thick, float deep)
    {
        // The mesh is built on the first call and reused, so thick and deep count only then; rails
        // of another size would need a field of their own. Posts 0.25 wide in neighbouring cells
        // leave a gap of 0.75, so a length of 0.8 sinks 0.025 into each.
        s_woodRails ??= Combined("Wooden rails", (new Vector3(0.8f, thick, deep), new Vector3(0f, 0.35f, 0f)), (new Vector3(0.8f, thick, deep), new Vector3(0f, 0.75f, 0f)));
        Piece(root, s_woodRails, color);
    }

    private static void IronBars(GameObject root)
    {
        // The length of 0.84 just fills the gap between two 0.16 posts. The uprights, 0.8 high
        // around 0.55, run from 0.15 to 0.95, the centre lines of the two cross bars.
        s_ironBars ??= Combined("Iron bars",
            (new Vector3(0.84f, 0.06f, 0.06f), new Vector3(0f, 0.15f, 0f)), (new Vector3(0.84f, 0.06f, 0.06f), new Vector3(0f, 0.95f, 0f)),
            (new Vector3(0.05f, 0.8f, 0.05f), new Vector3(-0.2f, 0.55f, 0f)), (new Vector3(0.05f, 0.8f, 0.05f), new Vector3(0f, 0.55f, 0f)),
            (new Vector3(0.05f, 0.8f, 0.05f), new Vector3(0.2f, 0.55f, 0f)));
        Piece(root, s_ironBars, Iron);
    }

    /// <summary>
    /// Shared by the pieces built from them, so they must not be edited in place for a single
    /// fence.
    /// </summary>
    private static Mesh? s_woodRails, s_ironBars;

    private static void Piece(GameObject root, Mesh mesh, Color color)
    {
        root.AddComponent<MeshFilter>().sharedMesh = mesh;
        root.AddComponent<MeshRenderer>().sharedMaterial = MaterialOf(color);
    }

    /// <summary>One mesh of several boxes (size, centre).</summary>
    private static Mesh Combined(string name, params (Vector3 size, Vector3 center)[] boxes)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var tri = new List<int>();
        foreach (var (size, center) in boxes)
        {
            var box = BoxMesh.Create(size, center);
            // Each box's indices count from its own first vertex, so they are shifted by the
            // vertices already gathered: after a box of n vertices, index 0 of the next becomes n.
            int b = v.Count;
            v.AddRange(box.vertices);
            n.AddRange(box.normals);
            uv.AddRange(box.uv);
            foreach (var i in box.triangles) tri.Add(b + i);
        }
        var mesh = new Mesh(name) { vertices = v.ToArray(), normals = n.ToArray(), uv = uv.ToArray() };
        mesh.triangles = tri.ToArray();
        return mesh;
    }

    /// <summary>
    /// A two-block door: the leaf (first child) hinges on the +x edge, so the door's quarter turn
    /// (back for a character on the +z side, forward for one on the -z side) swings it away from
    /// them; the doorway trigger reaches a block each way.
    /// </summary>
    private static void Door(GameObject root, Color leafColor, Color trim)
    {
        var leaf = new GameObject("Leaf");
        leaf.transform.SetParent(root.transform, false);
        // The leaf's origin is the hinge, and its parts are placed at -0.45 from it. At rest the
        // panel therefore spans -0.45 to 0.45 in the cell, and turning the leaf swings it about
        // its edge, not its middle.
        leaf.transform.localPosition = new Vector3(0.45f, 0f, 0f);
        var panel = Box(leaf.transform, "Panel", new Vector3(-0.45f, 0.975f, 0f), new Vector3(0.9f, 1.95f, 0.1f), leafColor);
        var solid = panel.gameObject.AddComponent<BoxCollider>();
        // The panel's own scale already holds its measurements, so a unit collider comes out at
        // 0.9 by 1.95 by 0.1 and swings with the leaf.
        solid.size = Vector3.One;
        // The bands are 0.02 deeper than the panel, standing out 0.01 on both faces so the
        // surfaces don't coincide and flicker.
        Box(leaf.transform, "Band", new Vector3(-0.45f, 1.45f, 0f), new Vector3(0.9f, 0.1f, 0.12f), trim);
        Box(leaf.transform, "Band", new Vector3(-0.45f, 0.45f, 0f), new Vector3(0.9f, 0.1f, 0.12f), trim);
        Box(leaf.transform, "Handle", new Vector3(-0.78f, 0.95f, 0.08f), new Vector3(0.06f, 0.14f, 0.06f), new Color(0.85f, 0.72f, 0.3f, 1f));
        Box(leaf.transform, "Handle", new Vector3(-0.78f, 0.95f, -0.08f), new Vector3(0.06f, 0.14f, 0.06f), new Color(0.85f, 0.72f, 0.3f, 1f));
        var doorway = root.AddComponent<BoxCollider>();
        doorway.isTrigger = true;
        doorway.center = new Vector3(0f, 1f, 0f);
        // Centred on the cell, the trigger runs from -1.3 to 1.3 in z, 0.8 beyond the cell on
        // either side. It sits on the root, so it stays put while the leaf turns.
        doorway.size = new Vector3(0.9f, 1.9f, 2.6f);
        root.AddComponent<RotateVoxelDoor>().doorRotate = leaf.transform;
        root.AddComponent<VoxelLitObject>();
    }

    /// <summary>At no turn the stair rises toward -z: the block behind it.</summary>
    private static void Stair(GameObject root, Color color)
    {
        Box(root.transform, "Lower", new Vector3(0f, 0.25f, 0f), new Vector3(1f, 0.5f, 1f), color);
        Box(root.transform, "Upper", new Vector3(0f, 0.75f, -0.25f), new Vector3(1f, 0.5f, 0.5f), Dim(color, 0.92f));
        var upper = root.AddComponent<BoxCollider>();
        // Repeats the upper box's centre and size; change both together or the step seen and the
        // step walked on part ways.
        upper.center = new Vector3(0f, 0.75f, -0.25f);
        upper.size = new Vector3(1f, 0.5f, 0.5f);
        root.AddComponent<RotateVoxelDecorStair>();
        root.AddComponent<VoxelLitObject>();
    }

    private static void BuildBench(GameObject root)
    {
        Box(root.transform, "Seat", new Vector3(0f, 0.45f, 0f), new Vector3(1f, 0.08f, 0.45f), Wood);
        Box(root.transform, "Back", new Vector3(0f, 0.75f, 0.2f), new Vector3(1f, 0.3f, 0.06f), Wood);
        Box(root.transform, "Leg", new Vector3(-0.4f, 0.2f, 0f), new Vector3(0.08f, 0.4f, 0.4f), Iron);
        Box(root.transform, "Leg", new Vector3(0.4f, 0.2f, 0f), new Vector3(0.08f, 0.4f, 0.4f), Iron);
        // One box from the floor to the top of the back at 0.9, so the space under the seat blocks
        // as well.
        Damageable(root, new Vector3(0f, 0.45f, 0f), new Vector3(1f, 0.9f, 0.6f));
        root.AddComponent<RotateVoxel>();
    }

    /// <summary>
    /// The barrel is square in plan and looks the same after a quarter turn; unlike the bench it
    /// gets no RotateVoxel.
    /// </summary>
    private static void BuildBarrel(GameObject root)
    {
        Box(root.transform, "Body", new Vector3(0f, 0.45f, 0f), new Vector3(0.7f, 0.9f, 0.7f), new Color(0.5f, 0.32f, 0.18f, 1f));
        Box(root.transform, "Belly", new Vector3(0f, 0.45f, 0f), new Vector3(0.8f, 0.5f, 0.8f), new Color(0.55f, 0.36f, 0.2f, 1f));
        Box(root.transform, "Hoop", new Vector3(0f, 0.2f, 0f), new Vector3(0.82f, 0.06f, 0.82f), Iron);
        Box(root.transform, "Hoop", new Vector3(0f, 0.7f, 0f), new Vector3(0.82f, 0.06f, 0.82f), Iron);
        Damageable(root, new Vector3(0f, 0.45f, 0f), new Vector3(0.8f, 0.9f, 0.8f));
    }

    /// <summary>
    /// Centre and size are in the root's space.
    /// </summary>
    private static void Damageable(GameObject root, Vector3 center, Vector3 size)
    {
        var c = root.AddComponent<BoxCollider>();
        c.center = center;
        c.size = size;
        // VoxelDecoration is added before the receiver it is given, so code running while it is
        // being added can't count on that field.
        root.AddComponent<VoxelDecoration>().damageReceiver = root.AddComponent<DamageReceiver>();
        root.AddComponent<VoxelLitObject>();
    }

    /// <summary>
    /// Adds a visible part without a collider. The size is the object's scale, which children would
    /// inherit, so parts hang from the root or the door's leaf and not from one another.
    /// </summary>
    private static Transform Box(Transform parent, string name, Vector3 at, Vector3 size, Color color)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.transform.localScale = size;
        go.AddComponent<MeshFilter>().sharedMesh = BoxMesh.Unit;
        go.AddComponent<MeshRenderer>().sharedMaterial = MaterialOf(color);
        return go.transform;
    }

    private static Color Dim(Color c, float f) => new(c.r * f, c.g * f, c.b * f, c.a);

    /// <summary>
    /// Dim gives the same result for the same input, so a second stone stair finds the dimmed grey
    /// already cached and creates no new material.
    /// </summary>
    private static Material MaterialOf(Color c)
    {
        if (!s_materials.TryGetValue(c, out var m))
            s_materials[c] = m = new Material("Standard") { name = "Decoration", color = c };
        return m;
    }
}

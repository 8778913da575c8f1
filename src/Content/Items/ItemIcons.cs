/*
 * Draws small pictures of box-built things with a software rasteriser. Three entry points (item
 * kits, creature rigs and live objects) each turn their boxes into view-space faces through
 * AddBox, then hand the list to Paint, which fits it to the picture, sorts it and fills two
 * triangles per face. The view looks along +z, so a larger z is farther away, and the projection
 * is orthographic. Item and creature sprites are kept in one shared cache, while RenderObject
 * draws anew on each call.
 */
using Engine;
using Vesk.Item;

namespace Vesk.Content.Items;

/// <summary>
/// The catalogue's cell pictures, drawn once from the item models: a flat-shaded three-quarter
/// view of every box, painted far to near on the CPU (no window needed).
/// </summary>
internal static class ItemIcons
{
    /// <summary>
    /// Side of the square picture in pixels; it is also the row stride of the pixel array that
    /// Paint allocates and Fill writes.
    /// </summary>
    public const int Size = 96;
    /// <summary>
    /// Holds item icons under the bare model name and creature icons under "figure:" plus the rig
    /// name, so an item and a creature of the same name don't share a picture.
    /// </summary>
    private static readonly Dictionary<string, Sprite> s_icons = new(StringComparer.Ordinal);
    /// <summary>
    /// Points from the model towards the light. Unit length keeps the dot product in AddBox within
    /// -1 to 1.
    /// </summary>
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.4f, 0.8f, -0.5f));

    public static void Assign(List<ItemSO> entries)
    {
        foreach (var so in entries)
        {
            // An icon that is already set wins over the drawn one.
            if (so.icon != null) continue;
            var model = ModelFor(so);
            if (model != null)
                so.icon = Icon(model);
        }
    }

    /// <summary>
    /// An item gets a drawn icon only if a model is registered under exactly its id; otherwise null
    /// leaves its icon unset.
    /// </summary>
    private static string? ModelFor(ItemSO so)
    {
        if (ItemModels.Exists(so.id)) return so.id;
        return null;
    }

    public static Sprite Icon(string model)
    {
        if (s_icons.TryGetValue(model, out var s))
            return s;
        var tex = Render(ItemModels.Get(model));
        tex.name = "icon_" + model;
        s = Sprite.Create(tex, new Rect(0, 0, Size, Size), new Vector2(0.5f, 0.5f));
        s_icons[model] = s;
        return s;
    }

    private struct Face
    {
        public Vector3 a, b, c, d;
        public Color32 color;
        public float depth;
    }

    public static Texture2D Render(ModelKit kit)
    {
        // The inverse of the camera's rotation carries model space into view space.
        var view = Quaternion.Inverse(Quat.Euler(28f, -58f, 0f));
        var faces = new List<Face>();
        foreach (var part in kit.parts)
        {
            // Parts contribute positions only, so the boxes get an identity parent rotation.
            var offset = Offset(kit, part);
            foreach (var box in part.boxes)
                AddBox(faces, box, offset, Quaternion.Identity, view);
        }
        return Paint(faces);
    }

    /// <summary>A creature's cell picture, drawn from its figure's boxes in the rest pose.</summary>
    public static Sprite Icon(Figures.RigLayout rig)
    {
        string key = "figure:" + rig.name;
        if (s_icons.TryGetValue(key, out var s))
            return s;
        // A front three-quarter view: figures face +z, items lie along +x.
        var view = Quaternion.Inverse(Quat.Euler(18f, 200f, 0f));
        var faces = new List<Face>();
        var pose = new Dictionary<string, (Vector3 pos, Quaternion rot)>(StringComparer.Ordinal);
        foreach (var bone in rig.bones)
        {
            // A bone finds its parent only if the parent came earlier in the list; otherwise it is
            // placed as if it had none.
            var (ppos, prot) = bone.parent != null && pose.TryGetValue(bone.parent, out var pp) ? pp : (Vector3.Zero, Quaternion.Identity);
            // The local position is turned by the parent's rotation before it is added. With an
            // unrotated parent at (0, 1, 0), a bone at (0, 0.5, 0) lands at (0, 1.5, 0).
            var here = (ppos + Vector3.Transform(bone.position, prot), prot * bone.rotation);
            pose[bone.name] = here;
            foreach (var box in bone.boxes)
                AddBox(faces, box, here.Item1, here.Item2, view);
        }
        var tex = Paint(faces);
        tex.name = "icon_" + rig.name;
        s = Sprite.Create(tex, new Rect(0, 0, Size, Size), new Vector2(0.5f, 0.5f));
        s_icons[key] = s;
        return s;
    }

    /// <summary>
    /// A picture of an object built from boxes (a decoration's template): every box mesh under
    /// <paramref name="root"/>, placed as it stands relative to the root.
    /// </summary>
    public static Texture2D RenderObject(GameObject root)
    {
        var view = Quaternion.Inverse(Quat.Euler(28f, -58f, 0f));
        var faces = new List<Face>();
        // Undoes the root's rotation, and the subtraction below its position, so the picture
        // doesn't depend on where the object stands. The root's scale remains, as lossyScale
        // includes it.
        var inverse = Quaternion.Inverse(root.transform.rotation);
        // The true also takes in inactive children, so a switched-off template can be drawn.
        foreach (var filter in root.GetComponentsInChildren<MeshFilter>(true))
        {
            var mesh = filter.sharedMesh;
            var renderer = filter.GetComponent<MeshRenderer>();
            if (mesh == null || renderer == null) continue;
            var t = filter.transform;
            var c = renderer.sharedMaterial != null ? renderer.sharedMaterial.color : Color.white;
            var scale = t.lossyScale;
            // A unit box is sized by its scale; a made box by its own bounds.
            var b = mesh.bounds;
            var size = new Vector3(b.size.X * scale.X, b.size.Y * scale.Y, b.size.Z * scale.Z);
            var centre = new Vector3(b.center.X * scale.X, b.center.Y * scale.Y, b.center.Z * scale.Z);
            var rot = inverse * t.rotation;
            var at = Vector3.Transform(t.position - root.transform.position, inverse);
            // Material colours run from 0 to 1 while box colours run from 0 to 255, hence the
            // factor.
            var box = new Figures.Box(size, centre, new Vector3(c.r * 255f, c.g * 255f, c.b * 255f));
            AddBox(faces, box, at, rot, view);
        }
        return Paint(faces);
    }

    private static Texture2D Paint(List<Face> faces)
    {
        var tex = new Texture2D(Size, Size);
        // Starts as transparent black, so an empty face list gives a fully transparent picture.
        var pixels = new Color32[Size * Size];
        if (faces.Count > 0)
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var f in faces)
                foreach (var p in new[] { f.a, f.b, f.c, f.d })
                {
                    min = Vector2.Min(min, new Vector2(p.X, p.Y));
                    max = Vector2.Max(max, new Vector2(p.X, p.Y));
                }
            var extent = max - min;
            // The longer side fills 86% of the picture, about 82.6 of 96 pixels, and one scale for
            // both axes keeps the proportions. An extent of 2 by 1 gives a scale of 41.28.
            float scale = Size * 0.86f / MathF.Max(extent.X, extent.Y);
            var centre = (min + max) * 0.5f;
            // Farthest first: there is no depth buffer, so nearer faces hide others only by being
            // painted later.
            faces.Sort((x, y) => y.depth.CompareTo(x.depth));
            foreach (var f in faces)
            {
                var a = Screen(f.a, centre, scale);
                var b = Screen(f.b, centre, scale);
                var c = Screen(f.c, centre, scale);
                var d = Screen(f.d, centre, scale);
                // The corners run round the face, so the diagonal from a to c splits it into two
                // triangles.
                Fill(pixels, a, b, c, f.color);
                Fill(pixels, a, c, d, f.color);
            }
        }
        tex.SetPixels32(pixels);
        tex.Apply();
        return tex;
    }

    private static Vector3 Offset(ModelKit kit, ModelKit.Part part)
    {
        var o = Vector3.Zero;
        var byName = kit.parts.ToDictionary(p => p.name, StringComparer.Ordinal);
        // Sums positions from the part up to, but not including, the root. A parent name that
        // matches no part throws here, and a duplicate part name already throws in ToDictionary.
        for (ModelKit.Part? q = part; q != null && q.name != ModelKit.Root; q = q.parent != null ? byName[q.parent] : null)
            o += q.pos;
        return o;
    }

    /// <summary>
    /// Moves the drawing's centre to the middle of the picture, pixel position (48, 48).
    /// </summary>
    private static Vector2 Screen(Vector3 p, Vector2 centre, float scale) =>
        new((p.X - centre.X) * scale + Size * 0.5f, (p.Y - centre.Y) * scale + Size * 0.5f);

    private static void AddBox(List<Face> faces, Figures.Box box, Vector3 offset, Quaternion parent, Quaternion view)
    {
        var h = box.size * 0.5f;
        var own = box.euler == default ? Quaternion.Identity : Quat.Euler(box.euler.X, box.euler.Y, box.euler.Z);
        var rot = parent * own;
        // Takes a corner in half-size units (-1 to 1). The box turns about its own centre first,
        // then the parent's rotation and offset place it, and the view comes last.
        Vector3 P(float x, float y, float z) => Vector3.Transform(Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), rot) + Vector3.Transform(box.center, parent) + offset, view);
        var normals = new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in normals)
        {
            var wn = Vector3.Transform(n, rot);
            var vn = Vector3.Transform(wn, view);
            if (vn.Z > 0f) continue; // faces away from the viewer
            // Two axes spanning the face.
            var u = MathF.Abs(n.X) > 0.5f ? Vector3.UnitY : Vector3.UnitX;
            // The axis u is chosen never to be parallel to n, so the cross product can't vanish.
            // For n = +Z, u is X and v is Y, and C(-1, -1) is the corner (-1, -1, 1).
            var v = Vector3.Cross(n, u);
            Vector3 C(float su, float sv) { var q = n + u * su + v * sv; return P(q.X, q.Y, q.Z); }
            var f = new Face { a = C(-1, -1), b = C(1, -1), c = C(1, 1), d = C(-1, 1) };
            f.depth = (f.a.Z + f.b.Z + f.c.Z + f.d.Z) * 0.25f;
            // Uses the normal before the view turn, so the light stays fixed to the model. A top
            // face of an unrotated box gets about 0.90, turning a channel of 200 into 180; a
            // bottom face would fall to 0.20 and is held at 0.45.
            float shade = Math.Clamp(0.55f + 0.45f * Vector3.Dot(wn, Light), 0.45f, 1.05f);
            f.color = new Color32(Channel(box.color.X, shade), Channel(box.color.Y, shade), Channel(box.color.Z, shade), 255);
            faces.Add(f);
        }
    }

    /// <summary>
    /// Clamps before the cast, since a shade above 1 could otherwise push a bright channel past the
    /// byte range.
    /// </summary>
    private static byte Channel(float v, float shade) => (byte)Math.Clamp(MathF.Round(v * shade), 0f, 255f);

    private static void Fill(Color32[] pixels, Vector2 a, Vector2 b, Vector2 c, Color32 color)
    {
        // The bounding box is cut to the picture, which keeps the pixel index below in range.
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(Size - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(Size - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        float area = Edge(a, b, c);
        // A triangle seen edge-on has no area to fill and would make the divisions below blow up.
        if (MathF.Abs(area) < 1e-6f) return;
        for (int y = y0; y <= y1; y++)
        for (int x = x0; x <= x1; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            // Dividing by the signed area makes the weights positive inside for either winding.
            // For (0,0), (4,0), (0,4) the area term is 16, and the point (1.5, 1.5) gets 0.25,
            // 0.375 and 0.375.
            float w0 = Edge(b, c, p) / area, w1 = Edge(c, a, p) / area, w2 = Edge(a, b, p) / area;
            // Points exactly on an edge count as inside, so the diagonal shared by a face's two
            // triangles leaves no gap.
            if (w0 < 0f || w1 < 0f || w2 < 0f) continue;
            pixels[y * Size + x] = color;
        }
    }

    /// <summary>
    /// Twice the signed area of the triangle; its sign tells on which side of the line from a to b
    /// the point c lies.
    /// </summary>
    private static float Edge(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
}

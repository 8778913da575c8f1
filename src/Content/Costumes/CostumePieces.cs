/*
 * Builds the costume pieces out of coloured boxes and offers each one as a template under its
 * path. Define fills the shared table from path to parts once, and both Register and TryGet call
 * it first, so a picture can be asked for before any template is registered. Register stores only
 * a build step per path; the objects come later, when Build runs and makes one child per part.
 * Meshes and the single material are made on first use and then shared between wearers, so
 * changing either for one figure changes the others too.
 */
using Engine;
using Vesk.Content.Figures;
using Vesk.Data;
using Vesk.Fashion;

namespace Vesk.Content.Costumes;

/// <summary>
/// The costume pieces' templates ("Fashion/Male/...", "Fashion/Female/...", "Fashion/Shared/...").
/// A piece bound to the body is made of parts named after the bones they ride on (boxes in that
/// bone's space, a little larger than the body's own); a hat or a backpack is one part in its
/// slot's space. A part named "Tail" moves onto the spine once the piece is worn.
/// </summary>
internal static class CostumePieces
{
    /// <summary>
    /// Red, green and blue as whole numbers; CostumeIcons casts the boxes' colours back to whole
    /// numbers when it draws a piece. Changing an entry recolours whatever names it: Red, for
    /// example, is the skirt, the sneakers' sole and the cap.
    /// </summary>
    private static readonly (int, int, int) Denim = (58, 86, 150), DenimDark = (44, 64, 112), Khaki = (190, 160, 110), Red = (210, 60, 56),
        White = (240, 238, 232), Black = (38, 38, 46), Grey = (120, 124, 132), Brown = (120, 80, 48), BrownDark = (84, 56, 34),
        Blond = (238, 204, 110), Auburn = (170, 84, 52), Gold = (250, 200, 50), Green = (80, 160, 80), Pink = (236, 120, 170),
        Purple = (130, 90, 200), Orange = (240, 140, 50), Yellow = (246, 214, 60), Navy = (40, 52, 96), Teal = (52, 172, 196),
        Straw = (226, 196, 120), Fox = (226, 118, 52), Lens = (150, 210, 240);

    /// <summary>
    /// On a body piece the name must match a bone of the humanoid: CostumeIcons finds the part's
    /// place by it and puts an unknown name behind the hips. Hats and backpacks are placed by the
    /// piece's type instead, so names like "Cap" are free, but "Tail" gets special handling in
    /// Build.
    /// </summary>
    internal sealed record Part(string name, Box[] boxes);

    private static Part P(string bone, params Box[] boxes) => new(bone, boxes);

    /// <summary>
    /// The size comes first, then the centre, so a box reaches half its size each way: a height of
    /// 0.1 at y 0.41 covers 0.36 to 0.46.
    /// </summary>
    private static Box B(float w, float h, float d, float x, float y, float z, (int, int, int) c) => Box.Of(w, h, d, x, y, z, c);

    /// <summary>
    /// Paths are matched with exact case. A non-empty table is also the sign that Define has run,
    /// so an entry added earlier would make it skip everything else.
    /// </summary>
    private static readonly Dictionary<string, Part[]> s_pieces = new(StringComparer.Ordinal);
    private static Material? s_material;
    /// <summary>Each part's mesh, made once: every townsperson wearing a piece shares it.</summary>
    private static readonly Dictionary<Part, Mesh> s_meshes = new(ReferenceEqualityComparer.Instance);

    /// <summary>Registers every piece's template; returns their paths.</summary>
    public static IReadOnlyCollection<string> Register()
    {
        // Has to run before the loop, which would otherwise find an empty table and register
        // nothing. On a later call it returns at once and the same paths are registered again.
        Define();
        foreach (var (path, parts) in s_pieces)
        {
            var p = parts;
            // The template is named after the last path segment: "Fashion/Male/hair_short" gives
            // "hair_short".
            Templates.Register(path, new Template(path.Substring(path.LastIndexOf('/') + 1), root => Build(root, p)));
        }
        // A live view of the table's keys, not a copy.
        return s_pieces.Keys;
    }

    private static void Build(GameObject root, Part[] parts)
    {
        // White, because the colours come with the boxes; a tint here would show on every costume
        // piece.
        var material = s_material ??= new Material("Standard") { name = "CostumeVertexColour", color = Color.white };
        foreach (var part in parts)
        {
            var go = new GameObject(part.name);
            // Passing false keeps the local transform, so the part starts at the root's origin and
            // its box coordinates stay as written in the table.
            go.transform.SetParent(root.transform, false);
            go.AddComponent<MeshFilter>().sharedMesh = PartMesh(root.name, part);
            go.AddComponent<MeshRenderer>().sharedMaterial = material;
            if (part.name == "Tail")
            {
                // Behind the hips of a standing figure until it moves onto the spine.
                go.transform.localPosition = new Vector3(0f, 0.82f, -0.14f);
                // The mover sits on the piece's root and only refers to the tail, so the tail
                // object can change parent without taking the component along.
                var mover = root.AddComponent<PartAttachFashion>();
                mover.fashion_Slot = Fashion_slot.Tail;
                mover.partFashion = go;
            }
        }
    }

    private static Mesh PartMesh(string piece, Part part)
    {
        // Also rebuilds when the stored mesh compares equal to null, not only when the part has no
        // entry. The mesh keeps the name of the root it was first built for.
        if (!s_meshes.TryGetValue(part, out var mesh) || mesh == null)
            s_meshes[part] = mesh = BoxMeshes.Combine(piece + "_" + part.name, part.boxes);
        return mesh;
    }

    /// <summary>
    /// Adding the same path twice replaces the first entry without a word. The default costume data
    /// refers to these paths, and CostumeContent reports a piece whose path has no template, so
    /// rename them in both places.
    /// </summary>
    private static void Add(string path, params Part[] parts) => s_pieces[path] = parts;

    /// <summary>The parts of a piece's template, for its picture.</summary>
    internal static bool TryGet(string? path, out Part[] parts)
    {
        // Makes the lookup independent of Register having run. The array handed out is the table's
        // own, so callers must only read it.
        Define();
        if (path != null && s_pieces.TryGetValue(path, out var p))
        {
            parts = p;
            return true;
        }
        // A null or unknown path gives an empty array and false, which lets CostumeIcons pass the
        // missing second template of a one-template piece straight in.
        parts = [];
        return false;
    }

    private static void Define()
    {
        if (s_pieces.Count > 0) return;
        // The factor narrows the female shirt's chest and spine and the trousers: a chest width of
        // 0.48 becomes 0.432. Sleeves, boots, hair and faces keep the same size for both.
        foreach (var (g, slim) in new[] { ("Male", 1f), ("Female", 0.9f) })
        {
            var m = g == "Male";
            var f = "Fashion/" + g + "/";
            // Faces ride on the head (its front at z 0.2, the eyes at y 0.22).
            Add(f + "face_smile", P("Head", B(0.14f, 0.035f, 0.02f, 0f, 0.11f, 0.208f, (170, 60, 70)), B(0.03f, 0.03f, 0.02f, -0.075f, 0.125f, 0.208f, (170, 60, 70)), B(0.03f, 0.03f, 0.02f, 0.075f, 0.125f, 0.208f, (170, 60, 70))));
            // Each lens is 0.04 smaller than its frame both ways, leaving a rim of 0.02, and its
            // front at z 0.232 lies ahead of the frame's at 0.225, so it isn't hidden inside.
            Add(f + "face_glasses", P("Head", B(0.13f, 0.11f, 0.02f, -0.09f, 0.22f, 0.215f, Black), B(0.13f, 0.11f, 0.02f, 0.09f, 0.22f, 0.215f, Black),
                B(0.09f, 0.07f, 0.02f, -0.09f, 0.22f, 0.222f, Lens), B(0.09f, 0.07f, 0.02f, 0.09f, 0.22f, 0.222f, Lens), B(0.44f, 0.02f, 0.02f, 0f, 0.25f, 0.21f, Black)));
            // The path differs by gender as well as the parts, so there is no
            // "Fashion/Female/face_beard".
            Add(f + (m ? "face_beard" : "face_freckles"), m
                ? P("Head", B(0.43f, 0.12f, 0.06f, 0f, 0.06f, 0.2f, BrownDark), B(0.16f, 0.04f, 0.03f, 0f, 0.14f, 0.215f, BrownDark))
                : P("Head", B(0.03f, 0.03f, 0.01f, -0.13f, 0.16f, 0.207f, Auburn), B(0.03f, 0.03f, 0.01f, -0.17f, 0.18f, 0.207f, Auburn),
                    B(0.03f, 0.03f, 0.01f, 0.13f, 0.16f, 0.207f, Auburn), B(0.03f, 0.03f, 0.01f, 0.17f, 0.18f, 0.207f, Auburn)));

            // Hair over the head's crown (the head spans y 0..0.42).
            if (m)
            {
                Add(f + "hair_short", P("Head", B(0.45f, 0.1f, 0.43f, 0f, 0.41f, -0.005f, Brown), B(0.45f, 0.22f, 0.1f, 0f, 0.31f, -0.17f, Brown)));
                Add(f + "hair_spiky", P("Head", B(0.45f, 0.08f, 0.43f, 0f, 0.41f, 0f, Blond), B(0.1f, 0.14f, 0.1f, -0.12f, 0.5f, 0.08f, Blond),
                    B(0.1f, 0.18f, 0.1f, 0f, 0.52f, 0f, Blond), B(0.1f, 0.14f, 0.1f, 0.12f, 0.5f, -0.08f, Blond), B(0.1f, 0.12f, 0.1f, 0.05f, 0.49f, 0.14f, Blond)));
                // The crest covers y 0.4 to 0.6 and the thin dark box 0.4 to 0.44, so the crest
                // grows out of it with no gap.
                Add(f + "hair_mohawk", P("Head", B(0.1f, 0.2f, 0.44f, 0f, 0.5f, -0.02f, Green), B(0.45f, 0.04f, 0.43f, 0f, 0.42f, 0f, (60, 60, 60))));
            }
            else
            {
                Add(f + "hair_ponytail", P("Head", B(0.46f, 0.12f, 0.44f, 0f, 0.41f, -0.005f, Auburn), B(0.46f, 0.36f, 0.1f, 0f, 0.22f, -0.18f, Auburn),
                    B(0.14f, 0.32f, 0.12f, 0f, 0.08f, -0.27f, Auburn)));
                Add(f + "hair_bob", P("Head", B(0.48f, 0.14f, 0.46f, 0f, 0.41f, 0f, Black), B(0.08f, 0.3f, 0.4f, -0.22f, 0.26f, -0.02f, Black),
                    B(0.08f, 0.3f, 0.4f, 0.22f, 0.26f, -0.02f, Black), B(0.48f, 0.3f, 0.08f, 0f, 0.26f, -0.2f, Black)));
                // The back box runs from y 0.41 down to -0.21, below the head's base. It is still
                // part of the head and turns with it, not with the chest.
                Add(f + "hair_long", P("Head", B(0.47f, 0.12f, 0.45f, 0f, 0.41f, 0f, Blond), B(0.47f, 0.62f, 0.1f, 0f, 0.1f, -0.19f, Blond),
                    B(0.06f, 0.44f, 0.32f, -0.22f, 0.2f, -0.04f, Blond), B(0.06f, 0.44f, 0.32f, 0.22f, 0.2f, -0.04f, Blond)));
            }

            // Shirts: chest, spine and sleeves.
            Part[] Shirt((int, int, int) body, (int, int, int) sleeve, bool longSleeves, params Box[] extra)
            {
                // Extra boxes join the chest part, so they are in the chest bone's space and move
                // with it. The chest's front face is at z 0.14, which is why trimmings sit at
                // about 0.141: with a depth of 0.02 they reach 0.151.
                var list = new List<Part>
                {
                    P("Chest", new[] { B(0.48f * slim, 0.34f, 0.28f, 0f, 0.14f, 0f, body) }.Concat(extra).ToArray()),
                    P("Spine", B(0.42f * slim, 0.23f, 0.26f, 0f, 0.1f, 0f, body)),
                    P("UpperArm_L", B(0.17f, 0.2f, 0.18f, 0f, -0.07f, 0f, sleeve)),
                    P("UpperArm_R", B(0.17f, 0.2f, 0.18f, 0f, -0.07f, 0f, sleeve)),
                };
                // Without these two parts the lower arms stay uncovered, as on the tee and the
                // blouse.
                if (longSleeves)
                {
                    list.Add(P("LowerArm_L", B(0.16f, 0.22f, 0.17f, 0f, -0.1f, 0f, sleeve)));
                    list.Add(P("LowerArm_R", B(0.16f, 0.22f, 0.17f, 0f, -0.1f, 0f, sleeve)));
                }
                return list.ToArray();
            }
            if (m)
            {
                Add(f + "shirt_tee", Shirt(White, White, false, B(0.2f, 0.12f, 0.02f, 0f, 0.16f, 0.14f, Red)));
                Add(f + "shirt_hoodie", Shirt(Grey, Grey, true, B(0.4f, 0.12f, 0.14f, 0f, 0.34f, -0.12f, Grey), B(0.26f, 0.1f, 0.02f, 0f, 0.04f, 0.141f, (100, 104, 112))));
                // Layered towards the front: the white strip ends at z 0.151 and the narrower red
                // one at 0.1605, so the red stays visible on top.
                Add(f + "shirt_suit", Shirt(Navy, Navy, true, B(0.12f, 0.3f, 0.02f, 0f, 0.15f, 0.141f, White), B(0.05f, 0.24f, 0.025f, 0f, 0.14f, 0.148f, Red)));
            }
            else
            {
                Add(f + "shirt_blouse", Shirt(Pink, Pink, false, B(0.3f, 0.06f, 0.02f, 0f, 0.27f, 0.141f, White)));
                Add(f + "shirt_jacket", Shirt(Teal, Teal, true, B(0.04f, 0.32f, 0.02f, 0f, 0.14f, 0.141f, Gold)));
                // The stripes are 0.285 deep against the chest's 0.28, so they stand out by 0.0025
                // at front and back.
                Add(f + "shirt_sweater", Shirt(Purple, Purple, true, B(0.48f * slim, 0.04f, 0.285f, 0f, 0.05f, 0f, (170, 130, 230)), B(0.48f * slim, 0.04f, 0.285f, 0f, 0.2f, 0f, (170, 130, 230))));
            }

            // Trousers: hips and legs (shorts stop above the knee).
            Part[] Trousers((int, int, int) c, bool full, params Part[] extra)
            {
                // A full upper leg covers y 0.015 to -0.375 below its bone, a short one 0.01 to
                // -0.21.
                var list = new List<Part>
                {
                    P("Hips", B(0.44f * slim, 0.18f, 0.27f, 0f, 0f, 0f, c)),
                    P("UpperLeg_L", B(0.21f * slim, full ? 0.39f : 0.22f, 0.23f, 0f, full ? -0.18f : -0.1f, 0f, c)),
                    P("UpperLeg_R", B(0.21f * slim, full ? 0.39f : 0.22f, 0.23f, 0f, full ? -0.18f : -0.1f, 0f, c)),
                };
                if (full)
                {
                    list.Add(P("LowerLeg_L", B(0.2f * slim, 0.3f, 0.22f, 0f, -0.15f, 0f, c)));
                    list.Add(P("LowerLeg_R", B(0.2f * slim, 0.3f, 0.22f, 0f, -0.15f, 0f, c)));
                }
                list.AddRange(extra);
                return list.ToArray();
            }
            // Reaches backwards from its own origin, which Build or CostumeIcons places behind the
            // hips. The white tip starts at z -0.28, inside the first box that ends at -0.3, so
            // the two stay joined.
            var tail = P("Tail", B(0.12f, 0.12f, 0.3f, 0f, 0f, -0.15f, Fox), B(0.1f, 0.1f, 0.12f, 0f, 0.02f, -0.34f, White));
            if (m)
            {
                Add(f + "trouser_jeans", Trousers(Denim, true));
                Add(f + "trouser_shorts", Trousers(Khaki, false));
                Add(f + "trouser_fox", Trousers(Fox, true, tail));
            }
            else
            {
                Add(f + "trouser_shorts", Trousers(DenimDark, false));
                // Not made by Trousers: the skirt is wider, has no lower legs, and is split over
                // both upper legs so each half follows its own leg.
                Add(f + "trouser_skirt", P("Hips", B(0.5f * slim, 0.2f, 0.32f, 0f, -0.02f, 0f, Red)),
                    P("UpperLeg_L", B(0.24f * slim, 0.18f, 0.3f, -0.01f, -0.14f, 0f, Red)), P("UpperLeg_R", B(0.24f * slim, 0.18f, 0.3f, 0.01f, -0.14f, 0f, Red)));
                Add(f + "trouser_fox", Trousers(Fox, true, tail));
            }

            // Boots: a left and a right template, each on its foot and lower leg.
            void Boots(string name, (int, int, int) c, float shaft, (int, int, int) sole)
            {
                // Yields two paths per boot, such as "boot_rain_l" and "boot_rain_r", because a
                // boots piece names two templates. The lower-case side is for the path, the "_L"
                // or "_R" for the bone.
                foreach (var side in new[] { "l", "r" })
                {
                    var s = side == "l" ? "_L" : "_R";
                    var parts = new List<Part> { P("Foot" + s, B(0.22f, 0.09f, 0.32f, 0f, -0.03f, 0.04f, c), B(0.23f, 0.03f, 0.33f, 0f, -0.07f, 0.04f, sole)) };
                    // The centre rises by half the shaft, so the lower edge stays at y -0.33
                    // whatever the height: 0.14 covers -0.33 to -0.19, and 0.24 reaches up to
                    // -0.09. A shaft of 0 adds no lower-leg part.
                    if (shaft > 0f) parts.Add(P("LowerLeg" + s, B(0.21f, shaft, 0.23f, 0f, -0.33f + shaft * 0.5f, 0f, c)));
                    Add(f + name + "_" + side, parts.ToArray());
                }
            }
            Boots("boot_sneaker", White, 0f, Red);
            Boots(m ? "boot_work" : "boot_heel", m ? Brown : Black, m ? 0.14f : 0.06f, m ? BrownDark : Red);
            Boots("boot_rain", Yellow, 0.24f, Orange);
        }

        // Shared hats, in the hat slot's space (its origin on top of the head).
        Add("Fashion/Shared/hat_cap", P("Cap", B(0.46f, 0.14f, 0.44f, 0f, 0.04f, 0f, Red), B(0.38f, 0.03f, 0.2f, 0f, -0.02f, 0.3f, Red), B(0.06f, 0.04f, 0.06f, 0f, 0.12f, 0f, White)));
        // The red band is 0.01 wider than the crown it circles, so it shows by 0.005 all round.
        Add("Fashion/Shared/hat_straw", P("Straw", B(0.72f, 0.03f, 0.72f, 0f, -0.01f, 0f, Straw), B(0.42f, 0.16f, 0.42f, 0f, 0.08f, 0f, Straw), B(0.43f, 0.04f, 0.43f, 0f, 0.03f, 0f, Red)));
        Add("Fashion/Shared/hat_beanie", P("Beanie", B(0.47f, 0.18f, 0.45f, 0f, 0.02f, 0f, Orange), B(0.48f, 0.05f, 0.46f, 0f, -0.06f, 0f, (200, 110, 30)), B(0.1f, 0.1f, 0.1f, 0f, 0.15f, 0f, White)));
        // The points start at y 0.04, just inside the ring that ends at 0.05, and stand only along
        // the front.
        Add("Fashion/Shared/hat_crown", P("Crown", B(0.44f, 0.06f, 0.44f, 0f, 0.02f, 0f, Gold), B(0.08f, 0.12f, 0.04f, -0.16f, 0.1f, 0.2f, Gold),
            B(0.08f, 0.14f, 0.04f, 0f, 0.11f, 0.2f, Gold), B(0.08f, 0.12f, 0.04f, 0.16f, 0.1f, 0.2f, Gold), B(0.05f, 0.05f, 0.02f, 0f, 0.1f, 0.225f, Red)));
        // The shell reaches from 0.1 above the slot's origin to 0.14 below it, so it comes down
        // over the head. The visor's front at z 0.265 clears the rim's at 0.25.
        Add("Fashion/Shared/hat_helmet", P("Helmet", B(0.5f, 0.24f, 0.48f, 0f, -0.02f, 0f, Grey), B(0.52f, 0.04f, 0.5f, 0f, -0.13f, 0f, (90, 94, 102)),
            B(0.4f, 0.12f, 0.03f, 0f, -0.12f, 0.25f, Lens)));

        // Shared backpacks, in the backpack slot's space (on the upper back).
        Add("Fashion/Shared/backpack_canvas", P("Pack", B(0.36f, 0.4f, 0.16f, 0f, 0f, -0.08f, Khaki), B(0.3f, 0.14f, 0.06f, 0f, -0.08f, -0.18f, BrownDark), B(0.38f, 0.06f, 0.18f, 0f, 0.2f, -0.08f, Brown)));
        Add("Fashion/Shared/backpack_jetpack", P("Jet", B(0.14f, 0.44f, 0.14f, -0.1f, 0f, -0.1f, Grey), B(0.14f, 0.44f, 0.14f, 0.1f, 0f, -0.1f, Grey),
            B(0.1f, 0.08f, 0.1f, -0.1f, -0.26f, -0.1f, Orange), B(0.1f, 0.08f, 0.1f, 0.1f, -0.26f, -0.1f, Orange), B(0.3f, 0.1f, 0.06f, 0f, 0.1f, -0.02f, Black)));
        // The outer feathers start at x 0.35, overlapping the inner ones that end at 0.55, and lie
        // 0.01 further back.
        Add("Fashion/Shared/backpack_wings", P("Wings", B(0.5f, 0.3f, 0.04f, -0.3f, 0.05f, -0.06f, White), B(0.5f, 0.3f, 0.04f, 0.3f, 0.05f, -0.06f, White),
            B(0.3f, 0.2f, 0.04f, -0.5f, 0.18f, -0.07f, (220, 230, 250)), B(0.3f, 0.2f, 0.04f, 0.5f, 0.18f, -0.07f, (220, 230, 250))));
    }
}

/*
 * Keeps a registry of item models by name and holds the shared recipe for guns. The static
 * constructor runs the Register methods, which fill s_models with builder functions; Get runs a
 * builder the first time its name is asked for and keeps the kit in s_built, so later callers
 * share the same ModelKit. Guns are described by a GunShape, which Gun turns into boxes, optional
 * parts and named points before an optional callback adds details. The item templates look those
 * parts and points up by name, so the names are a contract between the two.
 */
using Engine;

namespace Vesk.Content.Items;

/// <summary>
/// The items' models in the figures' blocky style. Guns point along +z with their grip at the
/// "Grip" point, their muzzle at "Muzzle" and cartridges leaving from "Eject"; melee weapons hold
/// their blade along +z too. Every model is built from a name.
/// </summary>
internal static partial class ItemModels
{
    // Colours: bright and a little warm, like the figures.
    internal static readonly (int, int, int) Steel = (150, 160, 176), SteelDark = (88, 96, 112), Gunmetal = (62, 66, 78),
        Wood = (150, 98, 56), WoodDark = (110, 70, 40), Olive = (110, 132, 70), Sand = (206, 186, 130),
        Red = (226, 70, 64), Orange = (246, 150, 48), Yellow = (252, 212, 60), Lime = (150, 226, 70), Acid = (120, 236, 80),
        Teal = (52, 172, 196), Cyan = (120, 220, 250), Blue = (64, 112, 220), Purple = (150, 96, 220), Pink = (244, 120, 190),
        White = (240, 238, 232), Black = (40, 40, 48), Brass = (220, 180, 80), Glass = (180, 230, 250), Ice = (190, 230, 255),
        Leaf = (90, 170, 70), Stone = (140, 136, 128), Gold = (250, 200, 50), Heart = (236, 64, 88);

    /// <summary>
    /// Names compare by ordinal, so case matters. Field initialisers run before the static
    /// constructor's body, so the dictionary exists when the Register methods fill it.
    /// </summary>
    private static readonly Dictionary<string, Func<ModelKit>> s_models = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the kits already built. It is a plain dictionary that Get writes without a lock, so
    /// Get is for one thread at a time.
    /// </summary>
    private static readonly Dictionary<string, ModelKit> s_built = new(StringComparer.Ordinal);

    /// <summary>
    /// Runs once, before the first use of the class. It stores builders and makes no kits, so a
    /// mistake inside a builder appears when that model is first fetched.
    /// </summary>
    static ItemModels()
    {
        RegisterGuns();
        RegisterMelee();
        RegisterThrowables();
        RegisterTurrets();
        RegisterProjectiles();
        RegisterLoot();
    }

    /// <summary>
    /// Asks the builders and not the built kits, so it is true for a model that nobody has fetched
    /// yet and builds nothing itself.
    /// </summary>
    public static bool Exists(string name) => s_models.ContainsKey(name);

    public static IEnumerable<string> Names => s_models.Keys;

    /// <summary>
    /// Returns the shared kit, so a change made to it would show up for later callers. An unknown
    /// name throws KeyNotFoundException, so test with Exists if the name may be missing. If the
    /// builder throws, nothing is stored and the next call tries again.
    /// </summary>
    public static ModelKit Get(string name)
    {
        if (s_built.TryGetValue(name, out var kit))
            return kit;
        if (!s_models.TryGetValue(name, out var make))
            throw new KeyNotFoundException("no item model named '" + name + "'");
        s_built[name] = kit = make();
        return kit;
    }

    /// <summary>
    /// The indexer replaces an earlier entry, so if a name is defined twice the later definition
    /// wins without an error.
    /// </summary>
    private static void Def(string name, Func<ModelKit> make) => s_models[name] = make;

    // ------------------------------------------------------------------ guns

    /// <summary>The shared gun layout: receiver, grip, barrel, optional stock, magazine and scope.</summary>
    private sealed record GunShape(float length, float height, float width, float barrel, float bore,
        (int, int, int) body, (int, int, int) barrelColor, (int, int, int) accent,
        float stock = 0f, bool magazine = true, bool scope = false, float gripDrop = 0.16f);

    /// <summary>
    /// Places everything relative to the receiver, which is centred on the origin. For the rifle,
    /// length 0.45 gives a front of 0.225; the 0.3 barrel is centred at 0.375 and ends at 0.525,
    /// and the muzzle point lands at 0.545.
    /// </summary>
    private static ModelKit Gun(string name, GunShape s, Action<ModelKit>? extra = null)
    {
        var k = new ModelKit(name);
        float front = s.length * 0.5f;
        k.Box(s.width, s.height, s.length, 0f, 0f, 0f, s.body);
        // Half the height plus half the drop puts the top of the grip against the receiver's
        // underside. For the rifle the centre is -0.05 - 0.08 = -0.13, so the grip spans -0.21 to
        // -0.05.
        k.Box(s.width * 0.7f, s.gripDrop, 0.09f, 0f, -s.height * 0.5f - s.gripDrop * 0.5f, -s.length * 0.25f, s.accent);
        k.Box(s.bore, s.bore, s.barrel, 0f, s.height * 0.15f, front + s.barrel * 0.5f, s.barrelColor);
        // The accent strip is centred on the receiver's top edge and is 5% wider, so it stands out
        // above and at the sides.
        k.Box(s.width * 1.05f, s.height * 0.25f, s.length * 0.3f, 0f, s.height * 0.5f, front * 0.2f, s.accent);
        // A stock of 0, the default, means none. Otherwise it starts at the receiver's back face:
        // the rifle's spans z = -0.445 to -0.225.
        if (s.stock > 0f)
            k.Box(s.width * 0.8f, s.height * 0.9f, s.stock, 0f, -s.height * 0.1f, -front - s.stock * 0.5f, s.accent);
        if (s.magazine)
        {
            // The magazine is a part of its own so that RegisterGun can hand it to the gun as
            // modelBullet. Its origin is on the receiver's underside and the box hangs 0.14 below
            // it.
            k.Add("Magazine", ModelKit.Root, new Vector3(0f, -s.height * 0.5f, s.length * 0.12f));
            k.Box(s.width * 0.6f, 0.14f, 0.07f, 0f, -0.07f, 0f, s.barrelColor, "Magazine");
        }
        if (s.scope)
        {
            k.Add("Scope", ModelKit.Root, new Vector3(0f, s.height * 0.5f + 0.06f, 0f));
            k.Box(0.06f, 0.06f, s.length * 0.55f, 0f, 0f, 0f, Black, "Scope");
            // The lens sits just past the front of the tube: on the sniper its centre is at 0.154
            // and the tube ends at 0.151.
            k.Box(0.075f, 0.075f, 0.03f, 0f, 0f, s.length * 0.28f, Glass, "Scope");
        }
        k.Point("Grip", new Vector3(0f, -s.height * 0.5f - 0.05f, -s.length * 0.25f));
        // RegisterGun reads "Muzzle" and "Eject" without checking, so they are set for every
        // shape, while "Scope" and "Magazine" may be absent.
        k.Point("Muzzle", new Vector3(0f, s.height * 0.15f, front + s.barrel + 0.02f));
        k.Point("Eject", new Vector3(s.width * 0.5f + 0.03f, s.height * 0.3f, 0f));
        // Runs last, so the callback can add to a finished gun or supply a part that the shape
        // left out.
        extra?.Invoke(k);
        return k;
    }

    private static void RegisterGuns()
    {
        Def("pistol", () => Gun("pistol", new GunShape(0.22f, 0.09f, 0.05f, 0.06f, 0.035f, Gunmetal, SteelDark, Black, gripDrop: 0.13f)));
        Def("rifle", () => Gun("rifle", new GunShape(0.45f, 0.1f, 0.06f, 0.3f, 0.035f, Olive, SteelDark, Wood, stock: 0.22f)));
        Def("burst_rifle", () => Gun("burst_rifle", new GunShape(0.42f, 0.1f, 0.06f, 0.25f, 0.04f, Gunmetal, Black, Orange, stock: 0.2f)));
        Def("shotgun", () => Gun("shotgun", new GunShape(0.4f, 0.1f, 0.07f, 0.35f, 0.06f, Wood, SteelDark, WoodDark, stock: 0.24f, magazine: false)));
        Def("minigun", () => Gun("minigun", new GunShape(0.4f, 0.16f, 0.14f, 0.35f, 0.05f, Gunmetal, Steel, Yellow), k =>
        {
            for (int i = 0; i < 4; i++)
            {
                // Quarter turns put four barrels on a circle of radius 0.045 around y = 0.02:
                // right, top, left and bottom for i = 0 to 3.
                float a = i * MathF.PI / 2f;
                k.Box(0.035f, 0.035f, 0.4f, MathF.Cos(a) * 0.045f, 0.02f + MathF.Sin(a) * 0.045f, 0.38f, Steel);
            }
        }));
        Def("sniper", () => Gun("sniper", new GunShape(0.55f, 0.09f, 0.06f, 0.5f, 0.03f, Sand, Black, WoodDark, stock: 0.26f, scope: true)));
        Def("acid_gun", () => Gun("acid_gun", new GunShape(0.32f, 0.12f, 0.08f, 0.16f, 0.06f, Purple, Acid, Black, magazine: false), k =>
        {
            // The tank is 0.1 high and centred at 0.11, so it rests on the receiver's top at 0.06.
            k.Add("Tank", ModelKit.Root, new Vector3(0f, 0.11f, -0.05f));
            k.Box(0.1f, 0.1f, 0.16f, 0f, 0f, 0f, Acid, "Tank");
        }));
        Def("flame_thrower", () => Gun("flame_thrower", new GunShape(0.4f, 0.11f, 0.08f, 0.2f, 0.07f, Red, SteelDark, Black, magazine: false), k =>
        {
            k.Box(0.12f, 0.12f, 0.22f, 0f, -0.12f, 0.02f, Orange);
        }));
        Def("plasma_gun", () => Gun("plasma_gun", new GunShape(0.36f, 0.11f, 0.08f, 0.12f, 0.07f, White, Cyan, Blue, magazine: false), k =>
        {
            k.Box(0.1f, 0.03f, 0.2f, 0f, 0.075f, 0.05f, Cyan);
        }));
        Def("rocket_launcher", () => Gun("rocket_launcher", new GunShape(0.8f, 0.16f, 0.16f, 0.05f, 0.15f, Olive, Black, SteelDark, magazine: false, gripDrop: 0.14f), k =>
        {
            // The shape turns the standard magazine off, and this part takes its name, so the
            // loaded rocket becomes the gun's modelBullet. It reaches z = 0.54 while the barrel
            // ends at 0.45, so its nose sticks out.
            k.Add("Magazine", ModelKit.Root, new Vector3(0f, 0.02f, 0.44f));
            k.Box(0.09f, 0.09f, 0.12f, 0f, 0f, 0.04f, Red, "Magazine");
        }));
        Def("bubble_gun", () => Gun("bubble_gun", new GunShape(0.28f, 0.12f, 0.08f, 0.08f, 0.1f, Pink, Cyan, White, magazine: false)));
        Def("bubble_blaster", () => Gun("bubble_blaster", new GunShape(0.4f, 0.14f, 0.1f, 0.12f, 0.12f, Teal, Cyan, Pink, magazine: false), k =>
        {
            k.Box(0.14f, 0.14f, 0.14f, 0f, 0.14f, -0.05f, Glass);
        }));
        Def("ball_launcher", () => Gun("ball_launcher", new GunShape(0.34f, 0.14f, 0.12f, 0.12f, 0.13f, Orange, Yellow, Blue, magazine: false)));
        Def("rail_rifle", () => Gun("rail_rifle", new GunShape(0.55f, 0.1f, 0.08f, 0.35f, 0.05f, SteelDark, Cyan, Blue, stock: 0.2f), k =>
        {
            k.Box(0.02f, 0.11f, 0.32f, 0.05f, 0.02f, 0.45f, Cyan);
            k.Box(0.02f, 0.11f, 0.32f, -0.05f, 0.02f, 0.45f, Cyan);
        }));
        Def("rainbow_launcher", () => Gun("rainbow_launcher", new GunShape(0.6f, 0.15f, 0.15f, 0.08f, 0.13f, Purple, Yellow, Pink, magazine: false), k =>
        {
            // The bands are 0.155 wide around a 0.15 body, enough to show on both sides.
            k.Box(0.155f, 0.03f, 0.5f, 0f, 0.05f, 0f, Red);
            k.Box(0.155f, 0.03f, 0.5f, 0f, 0.0f, 0f, Yellow);
            k.Box(0.155f, 0.03f, 0.5f, 0f, -0.05f, 0f, Lime);
        }));
    }
}

/*
 * Describes turrets, projectiles and loot as block models and files them in the item model
 * registry. The static constructor calls the Register methods here, which do no building: they
 * hand Def a name and a lambda, and the lambda runs when Get first wants that name. The three gun
 * turrets share Turret, which builds the base and the moving parts and then lets a callback add
 * barrels and fire points to the head. Box takes a size, then a centre relative to its part, a
 * colour and, where needed, the part's name.
 */
using Engine;

namespace Vesk.Content.Items;

internal static partial class ItemModels
{
    /// <summary>A tripod base, a "Center" that turns about y and a "Head" that tilts, with fire points on the head.</summary>
    private static ModelKit Turret(string name, (int, int, int) body, (int, int, int) accent, Action<ModelKit> head)
    {
        var k = new ModelKit(name);
        // The base is 0.12 high and centred at 0.06, so it stands on y = 0. The post spans 0.12 to
        // 0.52 and ends inside the "Center" block, which starts at 0.48, so no gap shows when that
        // block turns.
        k.Box(0.7f, 0.12f, 0.7f, 0f, 0.06f, 0f, SteelDark);
        k.Box(0.12f, 0.4f, 0.12f, 0f, 0.32f, 0f, Gunmetal);
        k.Add("Center", ModelKit.Root, new Vector3(0f, 0.55f, 0f));
        k.Box(0.36f, 0.14f, 0.36f, 0f, 0f, 0f, body, "Center");
        // "Head" is a child of "Center", so it follows the turn and its offset adds up: 0.55 +
        // 0.17 = 0.72. Its box is 0.2 high and starts at 0.62, exactly where the "Center" box
        // ends.
        k.Add("Head", "Center", new Vector3(0f, 0.17f, 0f));
        k.Box(0.32f, 0.2f, 0.4f, 0f, 0f, 0f, body, "Head");
        k.Box(0.34f, 0.04f, 0.3f, 0f, 0.11f, -0.02f, accent, "Head");
        // The callback has to run after "Head" exists, because the turrets parent their parts to
        // it by name.
        head(k);
        k.Point("Grip", new Vector3(0f, 0.3f, 0f));
        return k;
    }

    private static void RegisterTurrets()
    {
        Def("turret_machine_gun", () => Turret("turret_machine_gun", Olive, Yellow, k =>
        {
            k.Add("Barrel", "Head", new Vector3(0f, 0f, 0.2f));
            k.Box(0.06f, 0.06f, 0.45f, 0f, 0f, 0.22f, Black, "Barrel");
            // The barrel box ends at 0.22 + 0.225 = 0.445, so shots start just ahead of it.
            k.Point("FirePoint", new Vector3(0f, 0f, 0.47f), parent: "Barrel");
        }));
        Def("turret_missile", () => Turret("turret_missile", Gunmetal, Red, k =>
        {
            int i = 0;
            foreach (var (x, y) in new[] { (-0.09f, 0.05f), (0.09f, 0.05f), (-0.09f, -0.05f), (0.09f, -0.05f) })
            {
                // The counter starts at 0 on each build and gives "FirePoint0" to "FirePoint3" in
                // array order, upper pair first. These are parts rather than bare points, because
                // each one also carries its own missile boxes.
                var p = "FirePoint" + i++;
                k.Add(p, "Head", new Vector3(x, y, 0.22f));
                k.Box(0.07f, 0.07f, 0.22f, 0f, 0f, 0f, White, p);
                k.Box(0.07f, 0.07f, 0.05f, 0f, 0f, 0.12f, Red, p);
            }
        }));
        Def("turret_railgun", () => Turret("turret_railgun", White, Cyan, k =>
        {
            // The rails are 0.03 thick at x = 0.07 and -0.07, which leaves a gap of 0.11 between
            // them. They end at z = 0.75, and the fire point lies 0.05 beyond.
            k.Box(0.03f, 0.14f, 0.6f, 0.07f, 0f, 0.45f, Cyan, "Head");
            k.Box(0.03f, 0.14f, 0.6f, -0.07f, 0f, 0.45f, Cyan, "Head");
            k.Point("FirePoint", new Vector3(0f, 0f, 0.8f), parent: "Head");
        }));
        // Built without Turret, since it has an "Arm" and a "Crank" in place of a "Head". "Center"
        // sits on top of the base at 0.12.
        Def("trebuchet", () =>
        {
            var k = new ModelKit("trebuchet");
            k.Box(1.2f, 0.12f, 1.6f, 0f, 0.06f, 0f, WoodDark);
            k.Add("Center", ModelKit.Root, new Vector3(0f, 0.12f, 0f));
            k.Box(0.1f, 1.3f, 0.12f, -0.45f, 0.65f, 0f, Wood, "Center");
            k.Box(0.1f, 1.3f, 0.12f, 0.45f, 0.65f, 0f, Wood, "Center");
            k.Box(1.0f, 0.1f, 0.1f, 0f, 1.3f, 0f, WoodDark, "Center");
            k.Add("Crank", "Center", new Vector3(0f, 0.4f, 0.3f));
            k.Box(0.9f, 0.08f, 0.08f, 0f, 0f, 0f, SteelDark, "Crank");
            k.Box(0.06f, 0.3f, 0.06f, 0.4f, 0f, 0f, SteelDark, "Crank");
            // The arm's pivot is at 1.3, the height of the crossbar, so tilting "Arm" swings it
            // about that bar. The beam reaches from z = -0.8 to 1.2, with the stone weight near
            // the short end and the cup and fire point at the long one.
            k.Add("Arm", "Center", new Vector3(0f, 1.3f, 0f));
            k.Box(0.1f, 0.1f, 2.0f, 0f, 0f, 0.2f, Wood, "Arm");
            k.Box(0.3f, 0.3f, 0.3f, 0f, -0.15f, -0.75f, Stone, "Arm");
            k.Box(0.2f, 0.06f, 0.25f, 0f, 0.05f, 1.15f, WoodDark, "Arm");
            k.Point("FirePoint", new Vector3(0f, 0.2f, 1.15f), parent: "Arm");
            k.Point("Grip", new Vector3(0f, 0.5f, 0f));
            return k;
        });
    }

    private static void RegisterProjectiles()
    {
        // Box returns the kit, so a model without named parts can be one chained expression.
        Def("bullet", () => new ModelKit("bullet").Box(0.035f, 0.035f, 0.16f, 0f, 0f, 0f, Brass));
        Def("pellet", () => new ModelKit("pellet").Box(0.04f, 0.04f, 0.08f, 0f, 0f, 0f, SteelDark));
        Def("acid_blob", () => new ModelKit("acid_blob").Box(0.14f, 0.14f, 0.14f, 0f, 0f, 0f, Acid).Box(0.1f, 0.1f, 0.18f, 0f, 0f, 0f, Lime));
        Def("rocket", () => new ModelKit("rocket")
            .Box(0.1f, 0.1f, 0.36f, 0f, 0f, 0f, White).Box(0.11f, 0.11f, 0.08f, 0f, 0f, 0.2f, Red)
            .Box(0.2f, 0.02f, 0.08f, 0f, 0f, -0.15f, Red).Box(0.02f, 0.2f, 0.08f, 0f, 0f, -0.15f, Red));
        Def("bubble", () => new ModelKit("bubble").Box(0.24f, 0.24f, 0.24f, 0f, 0f, 0f, Glass).Box(0.06f, 0.06f, 0.02f, 0.05f, 0.05f, 0.12f, White));
        // A kit with no boxes still has to be registered, because Get throws for a name it does
        // not know.
        Def("bubble_swarm", () => new ModelKit("bubble_swarm"));
        Def("ball", () => new ModelKit("ball").Box(0.34f, 0.34f, 0.34f, 0f, 0f, 0f, Orange).Box(0.36f, 0.06f, 0.36f, 0f, 0f, 0f, Blue));
        Def("rail_slug", () => new ModelKit("rail_slug").Box(0.05f, 0.05f, 0.5f, 0f, 0f, 0f, Cyan).Box(0.09f, 0.09f, 0.1f, 0f, 0f, 0.2f, White));
        Def("stone", () => new ModelKit("stone").Box(0.4f, 0.36f, 0.42f, 0f, 0f, 0f, Stone).Box(0.3f, 0.42f, 0.3f, 0.03f, 0f, 0f, Stone));
        Def("cartridge", () => new ModelKit("cartridge").Box(0.025f, 0.025f, 0.06f, 0f, 0f, 0f, Brass));
    }

    private static void RegisterLoot()
    {
        Def("coin", () =>
        {
            var k = new ModelKit("coin");
            k.Box(0.5f, 0.5f, 0.08f, 0f, 0f, 0f, Gold);
            // Each smaller layer is a little deeper than the one around it (0.08, 0.1, 0.11), so
            // its faces stand proud on both sides instead of sharing a plane and flickering.
            k.Box(0.36f, 0.36f, 0.1f, 0f, 0f, 0f, Yellow);
            k.Box(0.08f, 0.24f, 0.11f, 0f, 0f, 0f, Brass);
            k.Point("Grip", Vector3.Zero);
            return k;
        });
        Def("heart", () =>
        {
            var k = new ModelKit("heart");
            k.Box(0.22f, 0.22f, 0.12f, -0.1f, 0.08f, 0f, Heart);
            k.Box(0.22f, 0.22f, 0.12f, 0.1f, 0.08f, 0f, Heart);
            k.Box(0.3f, 0.22f, 0.12f, 0f, -0.06f, 0f, Heart);
            k.Box(0.12f, 0.12f, 0.12f, 0f, -0.2f, 0f, Heart);
            // The highlight is 0.13 deep against 0.12 for the heart, so it shows on the front and
            // the back.
            k.Box(0.06f, 0.06f, 0.13f, -0.1f, 0.12f, 0f, White);
            return k;
        });
        Def("dropper", () =>
        {
            var k = new ModelKit("dropper");
            k.Box(0.9f, 0.05f, 0.9f, 0f, 0.025f, 0f, (250, 240, 200));
            // "Holder" gets no box here: it is a bare node that marks a place 0.8 above the
            // ground.
            k.Add("Holder", ModelKit.Root, new Vector3(0f, 0.8f, 0f));
            k.Add("Ads", ModelKit.Root, new Vector3(0f, 2f, 0f));
            k.Box(0.36f, 0.24f, 0.04f, 0f, 0f, 0f, (240, 60, 70), "Ads");
            k.Box(0.1f, 0.12f, 0.05f, 0.02f, 0f, 0f, White, "Ads", new Vector3(0f, 0f, 45f));
            return k;
        });
    }
}

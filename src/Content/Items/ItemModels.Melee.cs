/*
 * Defines the hand-held melee models as kits of coloured boxes, each registered with Def under a
 * name and a callback that builds it. Box calls give the size, then the centre, then the colour,
 * and optionally the part that carries the box. Named points mark the grip and, on most kits, the
 * two ends of the cutting line; their numbers follow the boxes, so a resized blade needs its
 * points moved too. ItemIcons matches these names against item ids.
 */
using Engine;

namespace Vesk.Content.Items;

internal static partial class ItemModels
{
    /// <summary>A blade: handle behind the grip, guard, blade along +z, blade ray points along it.</summary>
    private static ModelKit Blade(string name, float length, float width, (int, int, int) blade, (int, int, int) guard, (int, int, int) handle)
    {
        var k = new ModelKit(name);
        k.Box(0.045f, 0.045f, 0.2f, 0f, 0f, -0.04f, handle);
        k.Box(0.2f, 0.05f, 0.05f, 0f, 0f, 0.08f, guard);
        // The centre is shifted by half the length, so the blade starts at z = 0.1 whatever its
        // length. A length of 0.8 spans 0.1 to 0.9.
        k.Box(width, 0.03f, length, 0f, 0f, 0.1f + length * 0.5f, blade);
        k.Point("Grip", Vector3.Zero);
        k.Point("BladeStart", new Vector3(0f, 0f, 0.12f));
        // The ray runs from 0.12 to 0.12 + length, ending 0.02 beyond the visible tip.
        k.Point("BladeEnd", new Vector3(0f, 0f, 0.12f + length));
        return k;
    }

    private static void RegisterMelee()
    {
        Def("sword", () => Blade("sword", 0.8f, 0.09f, Steel, Brass, WoodDark));
        Def("lightning_sword", () =>
        {
            var k = Blade("lightning_sword", 0.85f, 0.1f, Cyan, Yellow, Blue);
            // A white core inside the blade. Raised by 0.005, its top reaches 0.0225 against the
            // blade's 0.015, so it shows on the upper face only.
            k.Box(0.04f, 0.035f, 0.7f, 0f, 0.005f, 0.5f, White);
            return k;
        });
        Def("ice_trident", () =>
        {
            var k = new ModelKit("ice_trident");
            k.Box(0.045f, 0.045f, 1.2f, 0f, 0f, 0.3f, Blue);
            k.Box(0.3f, 0.05f, 0.05f, 0f, 0f, 0.9f, Ice);
            // All three prongs start at z = 0.92, inside the crossbar. The middle one reaches
            // 1.22, where BladeEnd sits, and the outer ones 1.14.
            foreach (var x in new[] { -0.13f, 0f, 0.13f })
                k.Box(0.05f, 0.05f, x == 0f ? 0.3f : 0.22f, x, 0f, x == 0f ? 1.07f : 1.03f, Ice);
            k.Point("Grip", Vector3.Zero);
            k.Point("BladeStart", new Vector3(0f, 0f, 0.9f));
            k.Point("BladeEnd", new Vector3(0f, 0f, 1.22f));
            return k;
        });
        Def("chainsaw", () =>
        {
            var k = new ModelKit("chainsaw");
            k.Box(0.16f, 0.18f, 0.3f, 0f, 0.02f, 0.05f, Orange);
            k.Box(0.05f, 0.05f, 0.16f, 0f, 0.13f, -0.02f, Black);
            k.Box(0.04f, 0.1f, 0.62f, 0f, 0f, 0.5f, Steel);
            // The chain is a part of its own, so it can move apart from the bar. Its box, centred
            // on the part, spans z 0.18 to 0.82 and encloses the bar.
            k.Add("Chain", ModelKit.Root, new Vector3(0f, 0f, 0.5f));
            k.Box(0.05f, 0.12f, 0.64f, 0f, 0f, 0f, SteelDark, "Chain");
            k.Point("Grip", new Vector3(0f, 0.13f, -0.02f));
            k.Point("BladeStart", new Vector3(0f, 0f, 0.2f));
            k.Point("BladeEnd", new Vector3(0f, 0f, 0.82f));
            return k;
        });
        Def("spinning_saber", () =>
        {
            var k = new ModelKit("spinning_saber");
            k.Box(0.05f, 0.05f, 0.28f, 0f, 0f, 0f, Gunmetal);
            // Both blades and their points hang on "Spin" and turn with it, while the handle and
            // the grip stay on the root.
            k.Add("Spin", ModelKit.Root, Vector3.Zero);
            k.Box(0.06f, 0.7f, 0.06f, 0f, 0.42f, 0f, Red, "Spin");
            k.Box(0.06f, 0.7f, 0.06f, 0f, -0.42f, 0f, Red, "Spin");
            k.Point("Blade0", new Vector3(0f, 0.42f, 0f), parent: "Spin");
            k.Point("Blade1", new Vector3(0f, -0.42f, 0f), parent: "Spin");
            k.Point("Grip", Vector3.Zero);
            k.Point("BladeStart", new Vector3(0f, 0.08f, 0f), parent: "Spin");
            k.Point("BladeEnd", new Vector3(0f, 0.78f, 0f), parent: "Spin");
            k.Point("BladeStart1", new Vector3(0f, -0.08f, 0f), parent: "Spin");
            k.Point("BladeEnd1", new Vector3(0f, -0.78f, 0f), parent: "Spin");
            return k;
        });
        Def("gauntlet", () =>
        {
            var k = new ModelKit("gauntlet");
            k.Box(0.16f, 0.16f, 0.22f, 0f, 0f, -0.05f, SteelDark);
            // The fist is separate from the cuff, so it can move alone. This kit has a grip but no
            // blade points.
            k.Add("Fist", ModelKit.Root, Vector3.Zero);
            k.Box(0.2f, 0.2f, 0.2f, 0f, 0f, 0.12f, Yellow, "Fist");
            k.Box(0.21f, 0.06f, 0.06f, 0f, 0.06f, 0.22f, Gunmetal, "Fist");
            k.Point("Grip", Vector3.Zero);
            return k;
        });
        Def("twin_blades", () =>
        {
            var k = new ModelKit("twin_blades");
            k.Box(0.06f, 0.03f, 0.5f, -0.08f, 0f, 0.2f, Cyan);
            k.Box(0.06f, 0.03f, 0.5f, 0.08f, 0f, 0.2f, Cyan);
            // The bar's ends reach 0.12 to each side, just past the blades' outer edges at 0.11,
            // which ties the pair together.
            k.Box(0.24f, 0.04f, 0.05f, 0f, 0f, -0.05f, Gunmetal);
            k.Point("Grip", Vector3.Zero);
            return k;
        });
        // A single short blade with ray points, unlike "twin_blades" above, which has only a grip;
        // the names differ by one letter.
        Def("twin_blade", () => Blade("twin_blade", 0.55f, 0.07f, Cyan, Gunmetal, Black));
    }
}

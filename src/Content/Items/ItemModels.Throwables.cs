/*
 * Defines the models of thrown and placed items as box kits, registered with Def in the same way
 * as the melee ones. Round supplies the common body of the ball-shaped bombs, and some callbacks
 * add further boxes to its result before returning it. Pieces that must move apart from the rest
 * are parts of their own, with boxes and points attached by part name. Boxes are mostly sunk
 * slightly into each other, so that no gaps show and faces don't coincide.
 */
using Engine;

namespace Vesk.Content.Items;

internal static partial class ItemModels
{
    private static ModelKit Round(string name, float size, (int, int, int) body, (int, int, int) cap, float capSize = 0.4f)
    {
        var k = new ModelKit(name);
        k.Box(size, size, size, 0f, 0f, 0f, body);
        // A narrower, deeper box softens the cube: at size 0.16 it stands out 0.0064 at the front
        // and back.
        k.Box(size * 0.8f, size * 0.8f, size * 1.08f, 0f, 0f, 0f, body);
        // capSize is a fraction of the size and sets only the cap's width and depth. At size 0.16
        // the cap spans y 0.068 to 0.108, so it sinks 0.012 into the body.
        k.Box(size * capSize, size * 0.25f, size * capSize, 0f, size * 0.55f, 0f, cap);
        k.Point("Grip", new Vector3(0f, -size * 0.3f, 0f));
        return k;
    }

    private static void RegisterThrowables()
    {
        Def("grenade", () => Round("grenade", 0.16f, Olive, SteelDark));
        Def("atomic_bomb", () =>
        {
            var k = Round("atomic_bomb", 0.3f, Yellow, Black);
            // A belt slightly wider than the 0.3 body, standing out 0.01 on the left and right.
            k.Box(0.32f, 0.08f, 0.32f, 0f, 0f, 0f, Black);
            return k;
        });
        Def("landmine", () =>
        {
            var k = new ModelKit("landmine");
            k.Box(0.36f, 0.08f, 0.36f, 0f, 0f, 0f, Olive);
            // The button's lower edge at 0.035 lies under the plate's top at 0.04.
            k.Box(0.12f, 0.05f, 0.12f, 0f, 0.06f, 0f, Red);
            k.Point("Grip", Vector3.Zero);
            return k;
        });
        Def("sticky_bomb", () =>
        {
            var k = Round("sticky_bomb", 0.16f, Pink, Red);
            // Centred at z = 0.09 so that its front, at 0.10, clears the deeper box of Round,
            // which ends at 0.0864.
            k.Box(0.06f, 0.06f, 0.02f, 0f, 0f, 0.09f, Yellow);
            return k;
        });
        Def("molotov", () =>
        {
            var k = new ModelKit("molotov");
            k.Box(0.11f, 0.18f, 0.11f, 0f, 0f, 0f, Leaf);
            // Body, neck and wick each overlap the next by 0.01: the neck spans y 0.08 to 0.18 and
            // the wick 0.17 to 0.23.
            k.Box(0.05f, 0.1f, 0.05f, 0f, 0.13f, 0f, Leaf);
            k.Box(0.04f, 0.06f, 0.04f, 0f, 0.2f, 0f, White);
            k.Point("Grip", new Vector3(0f, -0.05f, 0f));
            return k;
        });
        Def("monkey_bomb", () =>
        {
            var k = new ModelKit("monkey_bomb");
            // This model stands on its origin, with the body from y = 0 to 0.24, whereas Round
            // centres its body there.
            k.Box(0.22f, 0.24f, 0.2f, 0f, 0.12f, 0f, WoodDark);
            k.Box(0.16f, 0.12f, 0.05f, 0f, 0.14f, 0.1f, Sand);
            k.Box(0.08f, 0.08f, 0.04f, -0.13f, 0.2f, 0f, Sand);
            k.Box(0.08f, 0.08f, 0.04f, 0.13f, 0.2f, 0f, Sand);
            k.Box(0.12f, 0.12f, 0.12f, 0f, 0.3f, -0.02f, Red);
            k.Point("Grip", new Vector3(0f, 0.05f, 0f));
            return k;
        });
        Def("acid_bug", () =>
        {
            var k = new ModelKit("acid_bug");
            k.Box(0.22f, 0.12f, 0.28f, 0f, 0.08f, 0f, Acid);
            k.Box(0.14f, 0.1f, 0.1f, 0f, 0.08f, 0.17f, Black);
            // Three pairs of legs, mirrored in x. Their inner ends at 0.10 lie within the body's
            // half width of 0.11.
            foreach (var z in new[] { -0.08f, 0f, 0.08f })
            {
                k.Box(0.08f, 0.03f, 0.03f, -0.14f, 0.03f, z, Black);
                k.Box(0.08f, 0.03f, 0.03f, 0.14f, 0.03f, z, Black);
            }
            k.Point("Grip", new Vector3(0f, 0.05f, 0f));
            return k;
        });
        Def("fireworks_box", () =>
        {
            var k = new ModelKit("fireworks_box");
            k.Box(0.28f, 0.2f, 0.28f, 0f, 0f, 0f, Red);
            // The band is 0.01 wider than the box, so its sides stand 0.005 proud instead of
            // sharing a plane.
            k.Box(0.29f, 0.04f, 0.29f, 0f, 0.03f, 0f, Yellow);
            foreach (var (x, z) in new[] { (-0.07f, -0.07f), (0.07f, -0.07f), (-0.07f, 0.07f), (0.07f, 0.07f) })
                k.Box(0.04f, 0.08f, 0.04f, x, 0.13f, z, White);
            k.Point("Grip", new Vector3(0f, -0.05f, 0f));
            return k;
        });
        Def("laser_bomb", () =>
        {
            var k = new ModelKit("laser_bomb");
            k.Box(0.22f, 0.12f, 0.22f, 0f, 0f, 0f, Gunmetal);
            k.Box(0.1f, 0.06f, 0.1f, 0f, 0.08f, 0f, Red);
            // Beam starts: up and the four sides, each beam runs along its point's up axis.
            k.Point("Beam0", new Vector3(0f, 0.1f, 0f));
            // Turning the up axis by -90 degrees about z points it along +x, away from the body.
            // The side points sit at 0.12, just outside the body's half width of 0.11; a moved
            // point must keep a rotation that faces outward.
            k.Point("Beam1", new Vector3(0.12f, 0f, 0f), new Vector3(0f, 0f, -90f));
            k.Point("Beam2", new Vector3(-0.12f, 0f, 0f), new Vector3(0f, 0f, 90f));
            k.Point("Beam3", new Vector3(0f, 0f, 0.12f), new Vector3(90f, 0f, 0f));
            k.Point("Beam4", new Vector3(0f, 0f, -0.12f), new Vector3(-90f, 0f, 0f));
            k.Point("Grip", new Vector3(0f, -0.05f, 0f));
            return k;
        });
        Def("drone_bomb", () =>
        {
            var k = new ModelKit("drone_bomb");
            k.Add("Body", ModelKit.Root, Vector3.Zero);
            k.Box(0.24f, 0.1f, 0.24f, 0f, 0f, 0f, White, "Body");
            k.Box(0.12f, 0.1f, 0.12f, 0f, -0.09f, 0f, Red, "Body");
            k.Box(0.05f, 0.05f, 0.03f, 0f, -0.02f, 0.13f, Black, "Body");
            for (int i = 0; i < 4; i++)
            {
                // Bit 0 of i picks the x side and bit 1 the z side: 0 is (-, -), 1 is (+, -), 2 is
                // (-, +) and 3 is (+, +).
                float x = (i % 2 == 0 ? -1f : 1f) * 0.19f, z = (i < 2 ? -1f : 1f) * 0.19f;
                k.Box(0.04f, 0.04f, 0.04f, x, 0.04f, z, Gunmetal, "Body");
                // Each wing is a child of the body, so it follows the body's motion and can still
                // turn about its own centre, 0.07 above the body's.
                k.Add("Wing" + i, "Body", new Vector3(x, 0.07f, z));
                k.Box(0.2f, 0.01f, 0.04f, 0f, 0f, 0f, Black, "Wing" + i);
            }
            k.Point("Grip", new Vector3(0f, -0.05f, 0f));
            return k;
        });
        Def("boomerang", () =>
        {
            var k = new ModelKit("boomerang");
            k.Add("Spin", ModelKit.Root, Vector3.Zero);
            // The two arms span -0.04 to 0.32 along x and z and cross at the origin, so "Spin"
            // turns about the elbow. The thicker red box covers the joint.
            k.Box(0.36f, 0.03f, 0.07f, 0.14f, 0f, 0f, Wood, "Spin");
            k.Box(0.07f, 0.03f, 0.36f, 0f, 0f, 0.14f, Wood, "Spin");
            k.Box(0.08f, 0.035f, 0.08f, 0f, 0f, 0f, Red, "Spin");
            k.Point("Grip", Vector3.Zero);
            return k;
        });
        Def("firework", () =>
        {
            var k = new ModelKit("firework");
            // Both boxes hang on "Body" and nothing on the root. This kit defines no points, not
            // even the grip the others here have.
            k.Add("Body", ModelKit.Root, Vector3.Zero);
            k.Box(0.07f, 0.07f, 0.28f, 0f, 0f, 0f, Pink, "Body");
            k.Box(0.08f, 0.08f, 0.06f, 0f, 0f, 0.16f, Yellow, "Body");
            return k;
        });
    }
}

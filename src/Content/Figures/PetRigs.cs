/*
 * Builds the bones, boxes and seat of three rideable pets as RigLayout data, a new layout on each
 * call. Each builder adds bones with the parent before the child, hangs coloured boxes on them by
 * bone name, and last places the "Seat" socket on the body. Bone offsets are relative to the
 * parent, box centres to their own bone, and the head lies towards +z. RigLayout throws if a call
 * names a bone that has not been added yet.
 */
namespace Vesk.Content.Figures;

/// <summary>The three pets: a piglet on the ground, a turtle in the water, a bird in the air. Each has a seat for its rider.</summary>
internal static class PetRigs
{
    /// <summary>
    /// Name suffix and x sign of each side, with left at -x. Multiplying an offset by m mirrors it:
    /// one call gives Ear_L at -0.13 and Ear_R at 0.13.
    /// </summary>
    private static readonly (string s, float m)[] Sides = [("L", -1f), ("R", 1f)];

    public static RigLayout Ground()
    {
        var r = new RigLayout("PetGround");
        // The height follows from the legs: 0.45, less 0.15 down to the leg joint, less 0.305 to
        // the underside of the foot box, is -0.005, so the feet just meet y = 0. Changing one of
        // these alone makes the piglet float or sink.
        r.Add("Body", null, 0f, 0.45f, 0f);
        r.Add("Head", "Body", 0f, 0.1f, 0.38f);
        r.Add("Tail", "Body", 0f, 0.12f, -0.38f);
        foreach (var (s, m) in Sides)
        {
            r.Add("Ear_" + s, "Head", 0.13f * m, 0.18f, -0.02f);
            r.Add("LegFront_" + s, "Body", 0.15f * m, -0.15f, 0.22f);
            r.Add("LegBack_" + s, "Body", 0.15f * m, -0.15f, -0.22f);
        }
        r.Boxes("Body", Box.Of(0.5f, 0.42f, 0.75f, 0f, 0.05f, 0f, Palette.PigPink));
        // Face details stand proud of the surface behind them so that no two faces share a plane:
        // the head box ends at z 0.12 + 0.17 = 0.29, the eyes at 0.305.
        r.Boxes("Head", Box.Of(0.4f, 0.38f, 0.34f, 0f, 0.04f, 0.12f, Palette.PigPink),
            Box.Of(0.2f, 0.14f, 0.08f, 0f, -0.02f, 0.32f, Palette.PigSnout),
            Box.Of(0.04f, 0.05f, 0.02f, -0.05f, -0.02f, 0.365f, Palette.Eye), Box.Of(0.04f, 0.05f, 0.02f, 0.05f, -0.02f, 0.365f, Palette.Eye),
            Box.Of(0.06f, 0.07f, 0.02f, -0.11f, 0.1f, 0.295f, Palette.Eye), Box.Of(0.06f, 0.07f, 0.02f, 0.11f, 0.1f, 0.295f, Palette.Eye));
        r.Boxes("Tail", Box.Of(0.06f, 0.06f, 0.12f, 0f, 0.03f, -0.05f, Palette.PigSnout));
        foreach (var (s, m) in Sides)
        {
            r.Boxes("Ear_" + s, Box.Of(0.12f, 0.1f, 0.05f, 0f, 0.03f, 0f, Palette.PigSnout));
            r.Boxes("LegFront_" + s, Box.Of(0.13f, 0.3f, 0.13f, 0f, -0.14f, 0f, Palette.PigPink), Box.Of(0.14f, 0.05f, 0.14f, 0f, -0.28f, 0f, Palette.PigSnout));
            r.Boxes("LegBack_" + s, Box.Of(0.13f, 0.3f, 0.13f, 0f, -0.14f, 0f, Palette.PigPink), Box.Of(0.14f, 0.05f, 0.14f, 0f, -0.28f, 0f, Palette.PigSnout));
        }
        // The body box tops out at 0.05 + 0.21 = 0.26, so the seat sits 0.01 above it. Without a
        // covers argument the socket covers its own bone, "Body".
        r.Socket("Seat", "Body", 0f, 0.27f, -0.02f);
        return r;
    }

    public static RigLayout Water()
    {
        var r = new RigLayout("PetWater");
        r.Add("Body", null, 0f, 0.3f, 0f);
        r.Add("Head", "Body", 0f, 0.02f, 0.48f);
        r.Add("Tail", "Body", 0f, -0.02f, -0.45f);
        foreach (var (s, m) in Sides)
        {
            r.Add("FlipperFront_" + s, "Body", 0.36f * m, -0.08f, 0.25f);
            r.Add("FlipperBack_" + s, "Body", 0.3f * m, -0.1f, -0.3f);
        }
        r.Boxes("Body", Box.Of(0.8f, 0.3f, 0.9f, 0f, 0.08f, 0f, Palette.TurtleShell), Box.Of(0.86f, 0.08f, 0.96f, 0f, -0.05f, 0f, Palette.ShellRim),
            Box.Of(0.5f, 0.12f, 0.55f, 0f, 0.27f, 0f, Palette.TurtleShell), Box.Of(0.7f, 0.1f, 0.8f, 0f, -0.12f, 0f, Palette.BirdBelly));
        r.Boxes("Head", Box.Of(0.28f, 0.24f, 0.3f, 0f, 0.02f, 0.1f, Palette.TurtleGreen),
            Box.Of(0.05f, 0.06f, 0.02f, -0.08f, 0.07f, 0.25f, Palette.Eye), Box.Of(0.05f, 0.06f, 0.02f, 0.08f, 0.07f, 0.25f, Palette.Eye),
            Box.Of(0.12f, 0.02f, 0.02f, 0f, -0.04f, 0.255f, Palette.Mouth));
        r.Boxes("Tail", Box.Of(0.1f, 0.08f, 0.16f, 0f, 0f, -0.06f, Palette.TurtleGreen));
        foreach (var (s, m) in Sides)
        {
            // The box centre needs m as well as the joint, or the left flipper would point inward.
            // The box reaches from 0.02 inside the joint to 0.32 outside it, so turning the bone
            // sweeps the flipper from its root.
            r.Boxes("FlipperFront_" + s, Box.Of(0.34f, 0.06f, 0.16f, 0.15f * m, 0f, 0.03f, Palette.TurtleGreen));
            r.Boxes("FlipperBack_" + s, Box.Of(0.2f, 0.06f, 0.14f, 0.08f * m, 0f, -0.02f, Palette.TurtleGreen));
        }
        // Measured from the raised upper shell box, whose top is 0.27 + 0.06 = 0.33, not from the
        // wider shell box that ends at 0.23.
        r.Socket("Seat", "Body", 0f, 0.34f, 0f);
        return r;
    }

    public static RigLayout Flying()
    {
        var r = new RigLayout("PetFlying");
        // Leaves the feet clear of the rig's origin: 0.5 - 0.22 - 0.155 = 0.125.
        r.Add("Body", null, 0f, 0.5f, 0f);
        r.Add("Head", "Body", 0f, 0.28f, 0.22f);
        r.Add("Tail", "Body", 0f, 0.02f, -0.3f);
        foreach (var (s, m) in Sides)
        {
            r.Add("Wing_" + s, "Body", 0.24f * m, 0.12f, 0f);
            r.Add("Leg_" + s, "Body", 0.1f * m, -0.22f, 0.02f);
        }
        r.Boxes("Body", Box.Of(0.44f, 0.44f, 0.56f, 0f, 0f, 0f, Palette.BirdBlue), Box.Of(0.34f, 0.34f, 0.1f, 0f, -0.04f, 0.26f, Palette.BirdBelly));
        r.Boxes("Head", Box.Of(0.34f, 0.32f, 0.32f, 0f, 0.06f, 0.04f, Palette.BirdBlue),
            Box.Of(0.12f, 0.08f, 0.14f, 0f, 0.02f, 0.25f, Palette.Beak),
            Box.Of(0.05f, 0.06f, 0.02f, -0.09f, 0.1f, 0.205f, Palette.Eye), Box.Of(0.05f, 0.06f, 0.02f, 0.09f, 0.1f, 0.205f, Palette.Eye),
            Box.Of(0.06f, 0.1f, 0.08f, 0f, 0.25f, 0f, Palette.Beak));
        r.Boxes("Tail", Box.Of(0.26f, 0.06f, 0.3f, 0f, 0.04f, -0.12f, Palette.BirdBlue));
        foreach (var (s, m) in Sides)
        {
            r.Boxes("Wing_" + s, Box.Of(0.5f, 0.06f, 0.36f, 0.25f * m, 0f, -0.02f, Palette.BirdBlue), Box.Of(0.2f, 0.07f, 0.3f, 0.42f * m, 0f, -0.04f, Palette.BirdBelly));
            r.Boxes("Leg_" + s, Box.Of(0.05f, 0.14f, 0.05f, 0f, -0.07f, 0f, Palette.Beak), Box.Of(0.1f, 0.03f, 0.12f, 0f, -0.14f, 0.03f, Palette.Beak));
        }
        r.Socket("Seat", "Body", 0f, 0.24f, 0f);
        return r;
    }
}

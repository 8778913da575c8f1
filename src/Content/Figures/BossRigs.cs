/*
 * Describes the four bosses as data: each method fills a new RigLayout with named bones, coloured
 * boxes and sockets, and returns it. Figure picks the method for a boss kind, caches the result,
 * turns the bones into a transform hierarchy and merges the boxes of each bone into a mesh;
 * BossClips gets the same layout. Names tie these steps together, so a renamed bone must change in
 * its children, boxes, sockets and clips too. Bone offsets are relative to the parent, with +Y up
 * and +Z forward.
 */
namespace Vesk.Content.Figures;

/// <summary>The four boss bodies: the spiky ground beast, the flying gunship, the melee brute and the clown.</summary>
internal static class BossRigs
{
    /// <summary>
    /// Paired limbs are written once and mirrored by m: an x of 0.62 becomes -0.62 for "L" and 0.62
    /// for "R". Only x offsets take the sign; box sizes are the same on both sides.
    /// </summary>
    private static readonly (string s, float m)[] Sides = [("L", -1f), ("R", 1f)];

    /// <summary>A big blue biped with a jaw, a tail, claws and back spikes (about 3.4 m tall).</summary>
    public static RigLayout Ground()
    {
        var r = new RigLayout("BossGround");
        // A null parent hangs the bone on the model root. Parents are added before their children,
        // because Figure.Build looks each parent up among the bones it has already made.
        r.Add("Hips", null, 0f, 1.45f, 0f);
        r.Add("Spine", "Hips", 0f, 0.25f, 0.05f);
        r.Add("Chest", "Spine", 0f, 0.55f, 0.1f);
        r.Add("Neck", "Chest", 0f, 0.6f, 0.15f);
        r.Add("Head", "Neck", 0f, 0.2f, 0.15f);
        r.Add("Jaw", "Head", 0f, -0.05f, 0.2f);
        r.Add("Tail1", "Hips", 0f, 0f, -0.45f);
        r.Add("Tail2", "Tail1", 0f, -0.05f, -0.7f);
        foreach (var (s, m) in Sides)
        {
            r.Add("UpperArm_" + s, "Chest", 0.62f * m, 0.35f, 0.1f);
            r.Add("LowerArm_" + s, "UpperArm_" + s, 0f, -0.55f, 0f);
            // The leg offsets add up: 1.45 - 0.1 - 0.7 - 0.6 puts the ankle 0.05 above the root,
            // so longer legs need the hips raised by the same amount.
            r.Add("UpperLeg_" + s, "Hips", 0.38f * m, -0.1f, 0f);
            r.Add("LowerLeg_" + s, "UpperLeg_" + s, 0f, -0.7f, 0f);
            r.Add("Foot_" + s, "LowerLeg_" + s, 0f, -0.6f, 0f);
        }
        var blue = Palette.BossBlue;
        var dark = Palette.BossBlueDark;
        r.Boxes("Hips", Box.Of(0.95f, 0.5f, 0.8f, 0f, 0f, 0f, blue));
        // Box arguments are size, centre relative to the bone, then colour. The body ends at z
        // 0.425 and the belly plate at 0.48, so the plate stands out instead of vanishing inside.
        r.Boxes("Spine", Box.Of(1.0f, 0.6f, 0.85f, 0f, 0.25f, 0f, blue), Box.Of(0.7f, 0.6f, 0.1f, 0f, 0.25f, 0.43f, Palette.BossBelly));
        r.Boxes("Chest", Box.Of(1.15f, 0.7f, 0.95f, 0f, 0.3f, 0f, blue), Box.Of(0.8f, 0.6f, 0.1f, 0f, 0.25f, 0.48f, Palette.BossBelly),
            Box.Of(0.25f, 0.35f, 0.35f, 0f, 0.55f, -0.5f, dark), Box.Of(0.2f, 0.3f, 0.3f, 0.35f, 0.45f, -0.45f, dark),
            Box.Of(0.2f, 0.3f, 0.3f, -0.35f, 0.45f, -0.45f, dark));
        r.Boxes("Neck", Box.Of(0.5f, 0.3f, 0.5f, 0f, 0.1f, 0f, blue));
        // The face is layered forward from the head's front at z 0.6: eye plates end at 0.63 and
        // pupils start there. Moving or resizing the head box means moving these too.
        r.Boxes("Head", Box.Of(0.85f, 0.6f, 0.8f, 0f, 0.25f, 0.2f, blue),
            Box.Of(0.14f, 0.14f, 0.04f, -0.22f, 0.35f, 0.61f, Palette.Warning), Box.Of(0.14f, 0.14f, 0.04f, 0.22f, 0.35f, 0.61f, Palette.Warning),
            Box.Of(0.07f, 0.1f, 0.02f, -0.22f, 0.35f, 0.64f, Palette.Eye), Box.Of(0.07f, 0.1f, 0.02f, 0.22f, 0.35f, 0.64f, Palette.Eye),
            Box.Of(0.2f, 0.35f, 0.2f, -0.3f, 0.65f, -0.05f, dark), Box.Of(0.2f, 0.35f, 0.2f, 0.3f, 0.65f, -0.05f, dark));
        r.Boxes("Jaw", Box.Of(0.75f, 0.2f, 0.65f, 0f, -0.1f, 0.3f, Palette.BossBelly),
            Box.Of(0.08f, 0.1f, 0.08f, -0.25f, 0.03f, 0.58f, Palette.Claw), Box.Of(0.08f, 0.1f, 0.08f, 0.25f, 0.03f, 0.58f, Palette.Claw));
        // The box ends at z -0.7, exactly where Tail2 is hinged, so the tail has no gap between
        // segments.
        r.Boxes("Tail1", Box.Of(0.5f, 0.45f, 0.8f, 0f, 0f, -0.3f, blue));
        r.Boxes("Tail2", Box.Of(0.3f, 0.3f, 0.8f, 0f, 0f, -0.35f, dark));
        foreach (var (s, m) in Sides)
        {
            // Limb boxes hang from their joint: this one runs from y 0.05 down to -0.55, the
            // elbow's offset. The bit above the joint laps into the shoulder.
            r.Boxes("UpperArm_" + s, Box.Of(0.38f, 0.6f, 0.4f, 0f, -0.25f, 0f, blue));
            // There is no hand bone, so the claws belong to the forearm; they start at y -0.44,
            // inside the forearm box that ends at -0.47.
            r.Boxes("LowerArm_" + s, Box.Of(0.34f, 0.5f, 0.36f, 0f, -0.22f, 0f, blue),
                Box.Of(0.08f, 0.22f, 0.08f, -0.1f, -0.55f, 0.1f, Palette.Claw), Box.Of(0.08f, 0.22f, 0.08f, 0.1f, -0.55f, 0.1f, Palette.Claw));
            r.Boxes("UpperLeg_" + s, Box.Of(0.5f, 0.75f, 0.55f, 0f, -0.33f, 0f, blue));
            r.Boxes("LowerLeg_" + s, Box.Of(0.42f, 0.62f, 0.45f, 0f, -0.3f, 0f, dark));
            r.Boxes("Foot_" + s, Box.Of(0.5f, 0.2f, 0.75f, 0f, -0.07f, 0.15f, dark));
        }
        // Hung on the jaw so that it follows the jaw's motion, 0.025 in front of the jaw box.
        r.Socket("Mouth", "Jaw", 0f, 0f, 0.65f);
        r.Socket("Claw_L", "LowerArm_L", 0f, -0.6f, 0.1f);
        r.Socket("Claw_R", "LowerArm_R", 0f, -0.6f, 0.1f);
        // Sits on the chest, so arm swings don't move it; it lies 0.67 ahead of the belly plate.
        r.Socket("SlashPoint", "Chest", 0f, 0.2f, 1.2f);
        return r;
    }

    /// <summary>A hovering gunship with flapping wings, an eye and two gun mounts.</summary>
    public static RigLayout Flying()
    {
        var r = new RigLayout("BossFlying");
        // The root is the centre of the hull, not a point at ground level, so the layout itself
        // holds no hover height.
        r.Add("Body", null, 0f, 0f, 0f);
        r.Add("Head", "Body", 0f, 0.25f, 0.9f);
        r.Add("Tail", "Body", 0f, 0.1f, -0.9f);
        foreach (var (s, m) in Sides)
        {
            // The wing is hinged on the hull's side, at half its 1.4 width. Offsets chain outwards
            // to 0.7 + 1.3 + 0.55 = 2.55 for the rotor, so turning Wing carries tip and rotor
            // along.
            r.Add("Wing_" + s, "Body", 0.7f * m, 0.35f, 0f);
            r.Add("WingTip_" + s, "Wing_" + s, 1.3f * m, 0f, 0f);
            r.Add("Rotor_" + s, "WingTip_" + s, 0.55f * m, 0.15f, 0f);
        }
        r.Boxes("Body", Box.Of(1.4f, 0.9f, 2.0f, 0f, 0f, 0f, Palette.Metal), Box.Of(1.0f, 0.25f, 1.6f, 0f, -0.5f, 0f, Palette.MetalDark),
            Box.Of(1.42f, 0.12f, 0.3f, 0f, 0.3f, 0.3f, Palette.Warning));
        r.Boxes("Head", Box.Of(0.9f, 0.7f, 0.6f, 0f, 0f, 0.1f, Palette.MetalDark), Box.Of(0.42f, 0.3f, 0.06f, 0f, 0.02f, 0.42f, Palette.Glow));
        r.Boxes("Tail", Box.Of(0.5f, 0.35f, 0.9f, 0f, 0f, -0.35f, Palette.Metal), Box.Of(0.1f, 0.6f, 0.45f, 0f, 0.35f, -0.6f, Palette.Warning));
        foreach (var (s, m) in Sides)
        {
            // Wing boxes reach sideways from the joint, so their centre x needs m as well; without
            // it the left wing would extend into the hull.
            r.Boxes("Wing_" + s, Box.Of(1.35f, 0.14f, 0.9f, 0.65f * m, 0f, 0f, Palette.Metal));
            r.Boxes("WingTip_" + s, Box.Of(0.6f, 0.12f, 0.7f, 0.3f * m, 0f, 0f, Palette.MetalDark), Box.Of(0.2f, 0.35f, 0.2f, 0.55f * m, 0.05f, 0f, Palette.Metal));
            // Two crossed bars centred on the bone, so a turn about Y spins them in place.
            r.Boxes("Rotor_" + s, Box.Of(1.1f, 0.04f, 0.14f, 0f, 0f, 0f, Palette.Warning), Box.Of(0.14f, 0.04f, 1.1f, 0f, 0f, 0f, Palette.Warning));
        }
        // The guns hang on the body rather than the wings, so flapping doesn't move them.
        r.Socket("Gun_L", "Body", -0.55f, -0.55f, 0.6f);
        r.Socket("Gun_R", "Body", 0.55f, -0.55f, 0.6f);
        r.Socket("RocketStart", "Body", 0f, -0.45f, 1.05f);
        return r;
    }

    /// <summary>A hulking brute on the humanoid bone names: wide shoulders, short legs, huge fists (about 3 m).</summary>
    public static RigLayout Melee()
    {
        var r = new RigLayout("BossMelee");
        r.Add("Hips", null, 0f, 1.0f, 0f);
        r.Add("Spine", "Hips", 0f, 0.2f, 0f);
        r.Add("Chest", "Spine", 0f, 0.45f, 0.05f);
        // Neck gets no boxes and therefore no mesh, but it still carries the head. Its joint is
        // 0.025 below the chest's top, which sets the head straight on the shoulders.
        r.Add("Neck", "Chest", 0f, 0.7f, 0.15f);
        r.Add("Head", "Neck", 0f, 0.05f, 0.1f);
        foreach (var (s, m) in Sides)
        {
            r.Add("UpperArm_" + s, "Chest", 0.8f * m, 0.55f, 0f);
            r.Add("LowerArm_" + s, "UpperArm_" + s, 0f, -0.6f, 0f);
            // The wrist ends up at 2.2 - 0.6 - 0.55 = 1.05 above the root, and the fist box
            // reaches down to about 0.55.
            r.Add("Hand_" + s, "LowerArm_" + s, 0f, -0.55f, 0f);
            r.Add("UpperLeg_" + s, "Hips", 0.3f * m, -0.1f, 0f);
            r.Add("LowerLeg_" + s, "UpperLeg_" + s, 0f, -0.45f, 0f);
            r.Add("Foot_" + s, "LowerLeg_" + s, 0f, -0.4f, 0f);
        }
        var skin = Palette.BruteSkin;
        var cloth = Palette.BruteCloth;
        r.Boxes("Hips", Box.Of(0.9f, 0.35f, 0.6f, 0f, 0f, 0f, cloth));
        r.Boxes("Spine", Box.Of(1.0f, 0.5f, 0.7f, 0f, 0.22f, 0f, skin));
        // The cloth band is 0.05 wider and deeper than the chest, so it shows as a thin shell on
        // all four sides.
        r.Boxes("Chest", Box.Of(1.45f, 0.75f, 0.9f, 0f, 0.35f, 0f, skin), Box.Of(1.5f, 0.12f, 0.95f, 0f, 0.05f, 0f, cloth),
            Box.Of(0.3f, 0.3f, 0.05f, -0.3f, 0.45f, 0.46f, Palette.SkinShade), Box.Of(0.3f, 0.3f, 0.05f, 0.3f, 0.45f, 0.46f, Palette.SkinShade));
        r.Boxes("Head", Box.Of(0.55f, 0.55f, 0.55f, 0f, 0.22f, 0.05f, skin),
            Box.Of(0.1f, 0.08f, 0.03f, -0.13f, 0.3f, 0.34f, Palette.Eye), Box.Of(0.1f, 0.08f, 0.03f, 0.13f, 0.3f, 0.34f, Palette.Eye),
            Box.Of(0.4f, 0.06f, 0.04f, 0f, 0.38f, 0.33f, Palette.HairBrown), Box.Of(0.3f, 0.08f, 0.03f, 0f, 0.1f, 0.34f, Palette.Claw),
            Box.Of(0.1f, 0.25f, 0.5f, 0f, 0.55f, 0f, Palette.ClownRed));
        foreach (var (s, m) in Sides)
        {
            r.Boxes("UpperArm_" + s, Box.Of(0.45f, 0.65f, 0.45f, 0f, -0.25f, 0f, skin), Box.Of(0.5f, 0.2f, 0.5f, 0f, 0f, 0f, Palette.Metal));
            r.Boxes("LowerArm_" + s, Box.Of(0.42f, 0.55f, 0.42f, 0f, -0.25f, 0f, skin), Box.Of(0.46f, 0.15f, 0.46f, 0f, -0.45f, 0f, Palette.Metal));
            r.Boxes("Hand_" + s, Box.Of(0.6f, 0.55f, 0.6f, 0f, -0.22f, 0.05f, Palette.SkinShade));
            r.Boxes("UpperLeg_" + s, Box.Of(0.42f, 0.5f, 0.45f, 0f, -0.2f, 0f, cloth));
            r.Boxes("LowerLeg_" + s, Box.Of(0.38f, 0.42f, 0.4f, 0f, -0.2f, 0f, skin));
            r.Boxes("Foot_" + s, Box.Of(0.45f, 0.18f, 0.6f, 0f, -0.06f, 0.08f, cloth));
        }
        // The point lies inside the fist box, below its centre, and follows the hand.
        r.Socket("Fist_L", "Hand_L", 0f, -0.3f, 0.05f);
        r.Socket("Fist_R", "Hand_R", 0f, -0.3f, 0.05f);
        r.Socket("SlashPoint", "Chest", 0f, 0f, 1.3f);
        return r;
    }

    /// <summary>A round clown on the humanoid bone names: big belly, red nose, huge shoes (about 2.8 m).</summary>
    public static RigLayout Clown()
    {
        var r = new RigLayout("BossClown");
        r.Add("Hips", null, 0f, 1.05f, 0f);
        r.Add("Spine", "Hips", 0f, 0.2f, 0f);
        r.Add("Chest", "Spine", 0f, 0.5f, 0f);
        // This neck has no boxes either; the white collar on the chest spans y 0.52 to 0.68 and
        // hides the joint at 0.55.
        r.Add("Neck", "Chest", 0f, 0.55f, 0f);
        r.Add("Head", "Neck", 0f, 0.05f, 0f);
        foreach (var (s, m) in Sides)
        {
            r.Add("UpperArm_" + s, "Chest", 0.65f * m, 0.45f, 0f);
            r.Add("LowerArm_" + s, "UpperArm_" + s, 0f, -0.5f, 0f);
            r.Add("Hand_" + s, "LowerArm_" + s, 0f, -0.45f, 0f);
            r.Add("UpperLeg_" + s, "Hips", 0.28f * m, -0.1f, 0f);
            r.Add("LowerLeg_" + s, "UpperLeg_" + s, 0f, -0.45f, 0f);
            r.Add("Foot_" + s, "LowerLeg_" + s, 0f, -0.45f, 0f);
        }
        r.Boxes("Hips", Box.Of(0.9f, 0.4f, 0.75f, 0f, 0f, 0f, Palette.ClownPurple));
        // The belly is wider and deeper than the chest above it. Its front is at z 0.6, so the
        // button, ending at 0.645, stays visible.
        r.Boxes("Spine", Box.Of(1.3f, 0.6f, 1.1f, 0f, 0.25f, 0.05f, Palette.ClownYellow),
            Box.Of(0.16f, 0.16f, 0.05f, 0f, 0.35f, 0.62f, Palette.ClownRed));
        r.Boxes("Chest", Box.Of(1.15f, 0.6f, 0.9f, 0f, 0.25f, 0f, Palette.ClownYellow),
            Box.Of(0.16f, 0.16f, 0.05f, 0f, 0.2f, 0.47f, Palette.ClownGreen), Box.Of(1.0f, 0.16f, 0.5f, 0f, 0.6f, 0f, Palette.ClownWhite));
        // The top pieces overlap so they look attached: the head ends at y 0.625, the purple box
        // spans 0.6 to 0.9 and the yellow one starts at 0.89.
        r.Boxes("Head", Box.Of(0.7f, 0.65f, 0.65f, 0f, 0.3f, 0f, Palette.ClownWhite),
            Box.Of(0.18f, 0.18f, 0.18f, 0f, 0.27f, 0.36f, Palette.ClownRed),
            Box.Of(0.12f, 0.16f, 0.03f, -0.16f, 0.42f, 0.33f, Palette.Eye), Box.Of(0.12f, 0.16f, 0.03f, 0.16f, 0.42f, 0.33f, Palette.Eye),
            Box.Of(0.36f, 0.07f, 0.03f, 0f, 0.12f, 0.33f, Palette.ClownRed),
            Box.Of(0.25f, 0.3f, 0.45f, -0.42f, 0.42f, -0.05f, Palette.ClownGreen), Box.Of(0.25f, 0.3f, 0.45f, 0.42f, 0.42f, -0.05f, Palette.ClownGreen),
            Box.Of(0.3f, 0.3f, 0.3f, 0f, 0.75f, 0f, Palette.ClownPurple), Box.Of(0.12f, 0.12f, 0.12f, 0f, 0.95f, 0f, Palette.ClownYellow));
        foreach (var (s, m) in Sides)
        {
            r.Boxes("UpperArm_" + s, Box.Of(0.3f, 0.5f, 0.3f, 0f, -0.2f, 0f, Palette.ClownPurple));
            r.Boxes("LowerArm_" + s, Box.Of(0.28f, 0.45f, 0.28f, 0f, -0.2f, 0f, Palette.ClownYellow));
            r.Boxes("Hand_" + s, Box.Of(0.32f, 0.3f, 0.32f, 0f, -0.12f, 0f, Palette.ClownWhite));
            r.Boxes("UpperLeg_" + s, Box.Of(0.32f, 0.48f, 0.35f, 0f, -0.2f, 0f, Palette.ClownPurple));
            r.Boxes("LowerLeg_" + s, Box.Of(0.3f, 0.45f, 0.32f, 0f, -0.2f, 0f, Palette.ClownGreen));
            // The shoe runs from z -0.205 to 0.645, so most of it lies in front of the ankle.
            r.Boxes("Foot_" + s, Box.Of(0.4f, 0.2f, 0.85f, 0f, -0.07f, 0.22f, Palette.ClownRed));
        }
        // Both grips lie inside the hand boxes, so a held item appears to pass through the palm.
        r.Socket("Grip_L", "Hand_L", 0f, -0.2f, 0f);
        r.Socket("Grip_R", "Hand_R", 0f, -0.2f, 0f);
        return r;
    }
}

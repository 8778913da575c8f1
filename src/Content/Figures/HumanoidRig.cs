/*
 * Creates a humanoid RigLayout: bones first, then the coloured boxes for the chosen look, then the
 * sockets for items and costumes. Create fixes that order because Dress and Sockets refer to bones
 * by name. The looks share one skeleton and differ in boxes and colours, which lets HumanoidClips
 * animate them with the same bone names.
 */
namespace Vesk.Content.Figures;

/// <summary>
/// The member name becomes the rig's name through ToString, so renaming one renames its rig. A new
/// member would get the male colours from the fallback arms in Dress, but the zombie scalp patch
/// from the default case of its head switch.
/// </summary>
internal enum HumanoidLook { Male, Female, Zombie }

/// <summary>
/// The humanoid skeleton shared by the player, townspeople and zombies (17 bones), dressed in
/// boxes by look, with the item attach points and costume slots the game uses.
/// </summary>
internal static class HumanoidRig
{
    /// <summary>
    /// The 17 bones less Hips and the six leg bones. The names are repeated by hand from Create, so
    /// a renamed bone has to be changed here too. The clips of the Attack layer in HumanoidClips
    /// move bones from this list alone.
    /// </summary>
    public static readonly string[] UpperBody = ["Spine", "Chest", "Neck", "Head", "UpperArm_L", "LowerArm_L", "Hand_L", "UpperArm_R", "LowerArm_R", "Hand_R"];

    public static RigLayout Create(HumanoidLook look)
    {
        var rig = new RigLayout(look.ToString());
        // Offsets are relative to the parent, so a parent is added before its children. The hip
        // height comes from the leg: 0.80 - 0.06 - 0.36 - 0.32 leaves the ankle at 0.06, and the
        // shoe box reaches about down to the ground. Changing a leg length means changing this
        // height.
        rig.Add("Hips", null, 0f, 0.80f, 0f);
        rig.Add("Spine", "Hips", 0f, 0.08f, 0f);
        rig.Add("Chest", "Spine", 0f, 0.20f, 0f);
        rig.Add("Neck", "Chest", 0f, 0.30f, 0f);
        rig.Add("Head", "Neck", 0f, 0.05f, 0f);
        foreach (var (s, x) in new[] { ("L", -1f), ("R", 1f) })
        {
            rig.Add("UpperArm_" + s, "Chest", 0.30f * x, 0.26f, 0f);
            rig.Add("LowerArm_" + s, "UpperArm_" + s, 0f, -0.28f, 0f);
            rig.Add("Hand_" + s, "LowerArm_" + s, 0f, -0.24f, 0f);
            rig.Add("UpperLeg_" + s, "Hips", 0.11f * x, -0.06f, 0f);
            rig.Add("LowerLeg_" + s, "UpperLeg_" + s, 0f, -0.36f, 0f);
            rig.Add("Foot_" + s, "LowerLeg_" + s, 0f, -0.32f, 0f);
        }
        Dress(rig, look);
        Sockets(rig);
        return rig;
    }

    /// <summary>
    /// Attaches named points to bones. The hand points are turned 90 degrees about x, which takes
    /// +z from forward to straight down, the way the fingers hang in the bind pose.
    /// </summary>
    private static void Sockets(RigLayout rig)
    {
        // Item attach points (the names of Attach_slot).
        // The hands' points face along the fingers, so an item modelled along +z points where the arm does.
        rig.TurnedSocket("Attach_Hand_L", "Hand_L", new Vector3(0f, -0.09f, 0.02f), new Vector3(90f, 0f, 0f));
        rig.TurnedSocket("Attach_Hand_R", "Hand_R", new Vector3(0f, -0.09f, 0.02f), new Vector3(90f, 0f, 0f));
        rig.Socket("Attach_Boot_L", "Foot_L", 0f, -0.03f, 0.04f);
        rig.Socket("Attach_Boot_R", "Foot_R", 0f, -0.03f, 0.04f);
        rig.Socket("Attach_Head", "Head", 0f, 0.21f, 0f);
        // Costume slots (the names of Fashion_slot), each with the bones its pieces follow.
        rig.Socket("Fashion_Hat", "Head", 0f, 0.42f, 0f);
        // The head points are measured from the head box in Dress: 0.42 is its top, 0.21 its
        // middle and 0.2 its front face. Resizing that box means moving them as well.
        rig.Socket("Fashion_Face", "Head", 0f, 0.21f, 0.2f);
        rig.Socket("Fashion_Hair", "Head", 0f, 0.21f, 0f);
        rig.Socket("Fashion_Trouser", "Hips", 0f, 0f, 0f, "Hips", "UpperLeg_L", "LowerLeg_L", "UpperLeg_R", "LowerLeg_R");
        rig.Socket("Fashion_Shirt", "Chest", 0f, 0f, 0f, "Spine", "Chest", "UpperArm_L", "LowerArm_L", "UpperArm_R", "LowerArm_R");
        rig.Socket("Fashion_Backpack", "Chest", 0f, 0.15f, -0.13f);
        rig.Socket("Fashion_Boot_L", "Foot_L", 0f, 0f, 0f, "LowerLeg_L", "Foot_L");
        rig.Socket("Fashion_Boot_R", "Foot_R", 0f, 0f, 0f, "LowerLeg_R", "Foot_R");
        rig.Socket("Fashion_Tail", "Hips", 0f, 0f, -0.13f);
    }

    private static void Dress(RigLayout rig, HumanoidLook look)
    {
        var skin = look == HumanoidLook.Zombie ? Palette.ZombieSkin : Palette.Skin;
        var shade = look == HumanoidLook.Zombie ? Palette.ZombieShade : Palette.SkinShade;
        var shirt = look switch { HumanoidLook.Female => Palette.ShirtCoral, HumanoidLook.Zombie => Palette.ZombieShirt, _ => Palette.ShirtTeal };
        var pants = look switch { HumanoidLook.Female => Palette.PantsPlum, HumanoidLook.Zombie => Palette.ZombiePants, _ => Palette.PantsNavy };
        var shoe = look == HumanoidLook.Female ? Palette.ShoeWhite : Palette.Shoe;
        // Narrows the trunk and legs in width alone; head, neck and arms keep their size, so head
        // pieces fit both builds.
        var slim = look == HumanoidLook.Female ? 0.9f : 1f;

        // The belt is 0.01 wider and deeper than the hip box, so its faces stand clear instead of
        // flickering in the same plane.
        rig.Boxes("Hips", Box.Of(0.42f * slim, 0.16f, 0.25f, 0f, 0f, 0f, pants),
            Box.Of(0.43f * slim, 0.04f, 0.26f, 0f, 0.07f, 0f, Palette.Belt));
        rig.Boxes("Spine", Box.Of(0.40f * slim, 0.22f, 0.24f, 0f, 0.1f, 0f, shirt));
        rig.Boxes("Chest", Box.Of(0.46f * slim, 0.32f, 0.26f, 0f, 0.14f, 0f, shirt),
            Box.Of(0.16f, 0.03f, 0.02f, 0f, 0.27f, 0.13f, skin));
        rig.Boxes("Neck", Box.Of(0.14f, 0.08f, 0.14f, 0f, 0.03f, 0f, shade));

        // Boxes are added straight to the bone's own list, so nothing has to be written back.
        var head = rig.Bone("Head").boxes;
        head.Add(Box.Of(0.42f, 0.42f, 0.40f, 0f, 0.21f, 0f, skin));
        var eye = look == HumanoidLook.Zombie ? Palette.ZombieEye : Palette.Eye;
        head.Add(Box.Of(0.07f, 0.09f, 0.02f, -0.09f, 0.22f, 0.205f, eye));
        head.Add(Box.Of(0.07f, 0.09f, 0.02f, 0.09f, 0.22f, 0.205f, eye));
        if (look != HumanoidLook.Zombie)
        {
            // Both glints sit 0.015 to the right of their eye's centre, not mirrored, as if lit
            // from one side. Their z of 0.217 brings them out past the eye's front at 0.215.
            head.Add(Box.Of(0.025f, 0.025f, 0.01f, -0.075f, 0.245f, 0.217f, Palette.EyeShine));
            head.Add(Box.Of(0.025f, 0.025f, 0.01f, 0.105f, 0.245f, 0.217f, Palette.EyeShine));
            head.Add(Box.Of(0.1f, 0.03f, 0.02f, 0f, 0.11f, 0.205f, Palette.Mouth));
        }
        else head.Add(Box.Of(0.14f, 0.04f, 0.02f, 0.02f, 0.1f, 0.205f, (60, 40, 40)));
        switch (look)
        {
            case HumanoidLook.Male:
                head.Add(Box.Of(0.44f, 0.1f, 0.42f, 0f, 0.4f, -0.005f, Palette.HairBrown));
                head.Add(Box.Of(0.44f, 0.2f, 0.1f, 0f, 0.31f, -0.165f, Palette.HairBrown));
                head.Add(Box.Of(0.05f, 0.14f, 0.3f, -0.2f, 0.32f, -0.04f, Palette.HairBrown));
                head.Add(Box.Of(0.05f, 0.14f, 0.3f, 0.2f, 0.32f, -0.04f, Palette.HairBrown));
                break;
            case HumanoidLook.Female:
                head.Add(Box.Of(0.45f, 0.12f, 0.43f, 0f, 0.4f, -0.005f, Palette.HairAuburn));
                head.Add(Box.Of(0.45f, 0.38f, 0.1f, 0f, 0.2f, -0.17f, Palette.HairAuburn));
                head.Add(Box.Of(0.06f, 0.3f, 0.34f, -0.205f, 0.24f, -0.03f, Palette.HairAuburn));
                head.Add(Box.Of(0.06f, 0.3f, 0.34f, 0.205f, 0.24f, -0.03f, Palette.HairAuburn));
                // Hangs behind the neck, from 0.15 above the head bone to 0.11 below it.
                head.Add(Box.Of(0.16f, 0.26f, 0.12f, 0f, 0.02f, -0.2f, Palette.HairAuburn));
                head.Add(Box.Of(0.06f, 0.04f, 0.02f, -0.14f, 0.15f, 0.205f, Palette.Blush));
                head.Add(Box.Of(0.06f, 0.04f, 0.02f, 0.14f, 0.15f, 0.205f, Palette.Blush));
                break;
            default:
                head.Add(Box.Of(0.3f, 0.06f, 0.3f, 0.03f, 0.43f, 0.02f, Palette.ZombieShade));
                break;
        }

        foreach (var s in new[] { "L", "R" })
        {
            // The zombie's torn clothes are uneven: the left sleeve and, further down, the right
            // trouser leg are replaced by skin, the bare shin being a little thinner.
            var sleeve = look == HumanoidLook.Zombie && s == "L" ? skin : shirt;
            rig.Boxes("UpperArm_" + s, Box.Of(0.15f, 0.3f, 0.16f, 0f, -0.12f, 0f, sleeve));
            rig.Boxes("LowerArm_" + s, Box.Of(0.14f, 0.25f, 0.15f, 0f, -0.12f, 0f, skin));
            rig.Boxes("Hand_" + s, Box.Of(0.13f, 0.12f, 0.13f, 0f, -0.06f, 0f, shade));
            rig.Boxes("UpperLeg_" + s, Box.Of(0.19f * slim, 0.37f, 0.21f, 0f, -0.18f, 0f, pants));
            rig.Boxes("LowerLeg_" + s, look == HumanoidLook.Zombie && s == "R"
                ? [Box.Of(0.17f, 0.33f, 0.19f, 0f, -0.16f, 0f, skin)]
                : [Box.Of(0.18f * slim, 0.33f, 0.2f, 0f, -0.16f, 0f, pants)]);
            rig.Boxes("Foot_" + s, Box.Of(0.2f, 0.07f, 0.3f, 0f, -0.03f, 0.04f, shoe));
        }
    }
}

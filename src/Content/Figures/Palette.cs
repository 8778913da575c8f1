/*
 * Names the colours the figures are built from, as integer triples in red, green, blue order from
 * 0 to 255. HumanoidRig.Dress passes them to Box.Of, so changing one recolours the boxes that use
 * it. The fields are readonly value tuples: code that reads one gets a copy and cannot change the
 * palette for others.
 */
namespace Vesk.Content.Figures;

/// <summary>The shared colours of the figures: bright, a little warm, never pure black or white.</summary>
internal static class Palette
{
    public static readonly (int, int, int) Skin = (255, 212, 168);
    /// <summary>
    /// Used for neck and hands. It is lower than Skin in all three channels, which sets those boxes
    /// off from the head and forearms without any outline.
    /// </summary>
    public static readonly (int, int, int) SkinShade = (236, 180, 140);
    public static readonly (int, int, int) Eye = (40, 36, 52);
    /// <summary>
    /// Kept just short of pure white, yet far lighter than Eye, so that a glint 0.025 across still
    /// shows.
    /// </summary>
    public static readonly (int, int, int) EyeShine = (250, 250, 255);
    public static readonly (int, int, int) Mouth = (196, 84, 92);
    public static readonly (int, int, int) Blush = (250, 150, 150);
    public static readonly (int, int, int) HairBrown = (96, 60, 36);
    public static readonly (int, int, int) HairAuburn = (196, 96, 48);
    public static readonly (int, int, int) ShirtTeal = (52, 172, 196);
    public static readonly (int, int, int) ShirtCoral = (244, 112, 120);
    public static readonly (int, int, int) PantsNavy = (58, 72, 128);
    public static readonly (int, int, int) PantsPlum = (132, 88, 176);
    /// <summary>
    /// Worn by the male and the zombie; the female look takes ShoeWhite instead.
    /// </summary>
    public static readonly (int, int, int) Shoe = (92, 62, 44);
    public static readonly (int, int, int) ShoeWhite = (236, 232, 224);
    public static readonly (int, int, int) Belt = (70, 52, 40);

    /// <summary>
    /// Dress swaps in this group for skin, shade, shirt, trousers and eyes, while belt and shoes
    /// keep the shared colours.
    /// </summary>
    public static readonly (int, int, int) ZombieSkin = (132, 196, 112);
    /// <summary>
    /// Besides neck and hands, this colours the patch on the zombie's scalp, so a change shows in
    /// both places.
    /// </summary>
    public static readonly (int, int, int) ZombieShade = (100, 160, 88);
    public static readonly (int, int, int) ZombieShirt = (120, 110, 150);
    public static readonly (int, int, int) ZombiePants = (86, 80, 70);
    public static readonly (int, int, int) ZombieEye = (230, 60, 50);

    public static readonly (int, int, int) BossBlue = (64, 112, 220);
    public static readonly (int, int, int) BossBlueDark = (40, 70, 160);
    public static readonly (int, int, int) BossBelly = (250, 220, 160);
    public static readonly (int, int, int) Claw = (245, 245, 235);
    public static readonly (int, int, int) Metal = (150, 160, 176);
    public static readonly (int, int, int) MetalDark = (88, 96, 112);
    public static readonly (int, int, int) Warning = (250, 190, 40);
    public static readonly (int, int, int) Glow = (255, 90, 70);
    public static readonly (int, int, int) BruteSkin = (196, 120, 84);
    public static readonly (int, int, int) BruteCloth = (110, 80, 60);
    public static readonly (int, int, int) ClownWhite = (248, 244, 240);
    public static readonly (int, int, int) ClownRed = (230, 56, 64);
    public static readonly (int, int, int) ClownYellow = (252, 212, 60);
    public static readonly (int, int, int) ClownGreen = (80, 200, 120);
    public static readonly (int, int, int) ClownPurple = (150, 90, 210);

    public static readonly (int, int, int) PigPink = (250, 168, 180);
    public static readonly (int, int, int) PigSnout = (236, 130, 150);
    public static readonly (int, int, int) TurtleGreen = (96, 184, 120);
    public static readonly (int, int, int) TurtleShell = (150, 110, 60);
    public static readonly (int, int, int) ShellRim = (210, 176, 96);
    public static readonly (int, int, int) BirdBlue = (90, 170, 240);
    public static readonly (int, int, int) BirdBelly = (250, 236, 190);
    public static readonly (int, int, int) Beak = (252, 170, 40);
}

/*
 * Builds the humanoid clips in code and returns them in a dictionary keyed by clip name. Build
 * opens a ClipBuilder for a clip, chains holds, swings, keys and events onto it, then passes it to
 * the local Add, which finishes and stores the clip, so motion has to be chained before that call.
 * Idle, Stride, Crouch and Dance lay a shared pose on a builder and return that builder, which
 * lets Build extend the result. Bones are addressed by the names HumanoidRig.Create gives them,
 * and travelling clips take their root speed from the dictionary passed in.
 */
using Engine;

namespace Vesk.Content.Figures;

/// <summary>
/// The humanoid clip set: locomotion, air, water, mounts, emotes, death, the grappling hook, the
/// upper-body attacks with their relay events, and the menu poses. Angles are degrees on the
/// bind pose: x swings a hanging limb backward (negative is forward), z lifts it sideways.
/// </summary>
internal static class HumanoidClips
{
    /// <summary>
    /// Bone suffix and mirror sign for each side. Multiplying a y or z angle by m mirrors it: 20f *
    /// m gives -20 on the left and 20 on the right. The x angles carry no sign, because forward is
    /// the same direction for both limbs.
    /// </summary>
    private static readonly (string s, float m)[] Sides = [("L", -1f), ("R", 1f)];

    public static Dictionary<string, AnimationClip> Build(RigLayout rig, IReadOnlyDictionary<string, float> speeds)
    {
        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        // The indexer overwrites, so a second clip with the same name would replace the first
        // without an error.
        void Add(ClipBuilder b) { var c = b.Build(); clips[c.name] = c; }
        ClipBuilder C(string name, float length, bool loop = true) => new(rig, name, length, loop);
        // A clip with no entry gets speed 0 instead of an exception. The names looked up below
        // have to match the dictionary's keys.
        float Speed(string clip) => speeds.TryGetValue(clip, out var v) ? v : 0f;

        // Locomotion.
        Add(Idle(C("idle", 2.4f)));
        Add(Stride(C("walk", 0.8f), 35f, 50f, 25f, -15f, 4f, 0.025f).Speed(Speed("walk")));
        Add(Stride(C("run", 0.6f), 55f, 85f, 50f, -75f, 14f, 0.05f).Speed(Speed("run")));
        foreach (var (s, m) in Sides)
        {
            var b = C(m < 0 ? "turn_l" : "turn_r", 0.8f);
            Stride(b, 12f, 25f, 8f, -10f, 2f, 0.01f);
            // These holds share bones with Stride and rely on adding to its motion. Chest and Head
            // descend from Hips, so the yaws build up to about 8 + 6 + 12 = 26 degrees at the
            // head, negative for turn_l and positive for turn_r.
            b.Hold("Hips", 0f, 8f * m).Hold("Chest", 0f, 6f * m).Hold("Head", 0f, 12f * m);
            Add(b);
        }
        Add(Crouch(C("crouch", 1.6f), 0f));
        Add(Crouch(C("crouch_walk", 1.0f), 15f).Speed(Speed("crouch_walk")));

        // Air.
        var jump = C("jump", 1f).Hold("UpperLeg_L", -40f).Hold("LowerLeg_L", 70f).Hold("UpperLeg_R", 10f).Hold("LowerLeg_R", 30f)
            .Hold("Spine", 6f).Hold("Head", -8f);
        foreach (var (s, m) in Sides) jump.Swing("UpperArm_" + s, new(6f, 0f, 0f), 0f, new(-140f, 0f, 20f * m)).Hold("LowerArm_" + s, -20f);
        Add(jump);
        var fall = C("fall", 1f).Hold("Spine", -4f);
        foreach (var (s, m) in Sides)
        {
            fall.Swing("UpperArm_" + s, new(0f, 0f, 10f), m < 0 ? 0f : 0.5f, new(-20f, 0f, 70f * m));
            fall.Swing("UpperLeg_" + s, new(12f, 0f, 0f), m < 0 ? 0f : 0.5f, new(-15f, 0f, 6f * m)).Hold("LowerLeg_" + s, 35f);
        }
        Add(fall);
        // Key tuples are time, x, y, z, with time as a fraction of the clip: 0.35 of 0.3 s puts
        // the deepest point near 0.1 s. The arms finish at 4 degrees of spread, the centre Idle
        // uses, so going on to idle needs little blending.
        var land = C("land", 0.3f, false).MoveKeys("Hips", (0f, 0f, 0f, 0f), (0.35f, 0f, -0.15f, 0.02f), (1f, 0f, 0f, 0f))
            .Keys("Spine", (0f, 0f, 0f, 0f), (0.35f, 15f, 0f, 0f), (1f, 0f, 0f, 0f));
        foreach (var (s, m) in Sides)
        {
            // At 0.35 the thigh, knee and foot angles sum to -35 + 60 - 25 = 0, which keeps the
            // sole level while the leg folds. Changing one of them means rebalancing the others.
            land.Keys("UpperLeg_" + s, (0f, 0f, 0f, 0f), (0.35f, -35f, 0f, 0f), (1f, 0f, 0f, 0f));
            land.Keys("LowerLeg_" + s, (0f, 0f, 0f, 0f), (0.35f, 60f, 0f, 0f), (1f, 0f, 0f, 0f));
            land.Keys("Foot_" + s, (0f, 0f, 0f, 0f), (0.35f, -25f, 0f, 0f), (1f, 0f, 0f, 0f));
            land.Keys("UpperArm_" + s, (0f, -30f, 0f, 30f * m), (0.35f, -10f, 0f, 15f * m), (1f, 0f, 0f, 4f * m));
        }
        Add(land);

        // Water.
        var tread = C("swim_idle", 2f).Bob("Hips", new(0f, 0.04f, 0f)).Hold("Spine", 8f);
        foreach (var (s, m) in Sides)
        {
            tread.Swing("UpperArm_" + s, new(0f, 20f * m, 0f), 0f, new(-15f, 0f, 60f * m)).Hold("LowerArm_" + s, -20f);
            tread.Swing("UpperLeg_" + s, new(20f, 0f, 0f), m < 0 ? 0f : 0.5f, new(-10f, 0f, 0f), 2f).Hold("LowerLeg_" + s, 25f);
        }
        Add(tread);
        // Hips at 75 tips the whole figure forward until it is nearly flat, and Head at -50 brings
        // the face back to 25 degrees from upright. The single MoveKeys key is a constant lift of
        // 0.25.
        var swim = C("swim", 1.2f).Hold("Hips", 75f).MoveKeys("Hips", (0f, 0f, 0.25f, 0f)).Hold("Head", -50f).Swing("Chest", new(0f, 8f, 0f));
        foreach (var (s, m) in Sides)
        {
            var phase = m < 0 ? 0f : 0.5f;
            // Turns the arm one full circle per clip, from 180 down to -180, which are the same
            // orientation, so the wrap made by % 1f does not show. At u = 0 the left arm is at 180
            // and the right, half a cycle on, at 0. Declaring phase inside the loop gives each
            // lambda its own value.
            swim.Rotate("UpperArm_" + s, u => new(-360f * ((u + phase) % 1f) + 180f, 0f, 10f * m)).Hold("LowerArm_" + s, -10f);
            swim.Swing("UpperLeg_" + s, new(18f, 0f, 0f), phase, default, 3f).Hold("LowerLeg_" + s, 10f);
        }
        Add(swim.Speed(Speed("swim")));

        // Flight.
        var hover = C("fly_idle", 2f).Bob("Hips", new(0f, 0.06f, 0f)).Swing("Spine", new(2f, 0f, 0f));
        foreach (var (s, m) in Sides)
        {
            hover.Swing("UpperArm_" + s, new(0f, 0f, 8f * m), 0f, new(-5f, 0f, 25f * m)).Hold("LowerArm_" + s, -15f);
            hover.Swing("UpperLeg_" + s, new(6f, 0f, 0f), m < 0 ? 0f : 0.5f, new(15f, 0f, 0f)).Hold("LowerLeg_" + s, 25f);
        }
        Add(hover);
        // Arm angles add to the tilt of the hips: the right arm at -160 + 70 = -90 points straight
        // ahead, while the left at 10 + 70 = 80 trails behind. A new hip tilt needs new arm and
        // head angles.
        var fly = C("fly", 1f).Hold("Hips", 70f).Hold("Head", -55f).Bob("Hips", new(0f, 0.04f, 0f))
            .Hold("UpperArm_R", -160f, 0f, 8f).Hold("UpperArm_L", 10f, 0f, -12f);
        foreach (var (s, m) in Sides) fly.Swing("UpperLeg_" + s, new(6f, 0f, 0f), m < 0 ? 0f : 0.5f, new(8f, 0f, 4f * m), 2f).Hold("LowerLeg_" + s, 12f);
        Add(fly.Speed(Speed("fly")));

        // Mounts.
        var ride = C("ride", 1.5f).Bob("Hips", new(0f, 0.02f, 0f), 0f, default, 2f).Hold("Spine", 8f);
        foreach (var (s, m) in Sides)
            ride.Hold("UpperLeg_" + s, -80f, 0f, 25f * m).Hold("LowerLeg_" + s, 70f).Hold("UpperArm_" + s, -40f, 0f, 10f * m).Hold("LowerArm_" + s, -40f);
        Add(ride);
        // Thigh -85 and knee 85 cancel, so the shins hang straight down as on a seat. The arms use
        // -12f * m, the reverse of the usual sign, to bring the hands inward.
        var drive = C("drive", 1.5f).Swing("Chest", new(0f, 0f, 3f)).Hold("Spine", 4f);
        foreach (var (s, m) in Sides)
            drive.Hold("UpperLeg_" + s, -85f, 0f, 6f * m).Hold("LowerLeg_" + s, 85f).Hold("UpperArm_" + s, -60f, 0f, -12f * m).Hold("LowerArm_" + s, -40f);
        Add(drive);

        // Emotes and reactions.
        Add(Dance(C("dance", 1f)));
        var cheer = C("cheer", 1.2f, false)
            .MoveKeys("Hips", (0f, 0f, 0f, 0f), (0.2f, 0f, -0.1f, 0f), (0.4f, 0f, 0.25f, 0f), (0.6f, 0f, 0f, 0f), (1f, 0f, 0f, 0f));
        foreach (var (s, m) in Sides)
        {
            cheer.Keys("UpperArm_" + s, (0f, 0f, 0f, 4f * m), (0.15f, -170f, 0f, 25f * m), (0.85f, -170f, 0f, 25f * m), (1f, 0f, 0f, 4f * m));
            cheer.Swing("LowerArm_" + s, new(0f, 0f, 15f * m), 0f, default, 4f);
            cheer.Keys("UpperLeg_" + s, (0f, 0f, 0f, 0f), (0.2f, -25f, 0f, 0f), (0.45f, -45f, 0f, 0f), (0.6f, -20f, 0f, 0f), (1f, 0f, 0f, 0f));
            cheer.Keys("LowerLeg_" + s, (0f, 0f, 0f, 0f), (0.2f, 45f, 0f, 0f), (0.45f, 80f, 0f, 0f), (0.6f, 35f, 0f, 0f), (1f, 0f, 0f, 0f));
        }
        Add(cheer);
        var hit = C("hit", 0.35f, false).Keys("Spine", (0f, 0f, 0f, 0f), (0.25f, -15f, 0f, 0f), (1f, 0f, 0f, 0f))
            .Keys("Head", (0f, 0f, 0f, 0f), (0.25f, -20f, 10f, 0f), (1f, 0f, 0f, 0f));
        foreach (var (s, m) in Sides) hit.Keys("UpperArm_" + s, (0f, 0f, 0f, 0f), (0.25f, -30f, 0f, 35f * m), (1f, 0f, 0f, 0f));
        Add(hit);
        // The figure falls on its back: hips start 0.80 above the ground and drop 0.66, leaving
        // 0.14, just over half the depth of the chest box, so the body rests on the floor. The hip
        // keys at 0.7 and 1 are equal to keep the trunk still while head and limbs settle.
        var dead = C("dead", 1f, false)
            .MoveKeys("Hips", (0f, 0f, 0f, 0f), (0.3f, 0f, -0.3f, -0.05f), (0.7f, 0f, -0.66f, -0.2f), (1f, 0f, -0.66f, -0.2f))
            .Keys("Hips", (0f, 0f, 0f, 0f), (0.3f, -10f, 0f, 0f), (0.7f, -90f, 0f, 0f), (1f, -90f, 0f, 0f))
            .Keys("Head", (0f, 0f, 0f, 0f), (0.7f, 10f, 0f, 0f), (1f, 0f, 25f, 0f));
        foreach (var (s, m) in Sides)
        {
            dead.Keys("UpperArm_" + s, (0f, 0f, 0f, 0f), (0.3f, -60f, 0f, 30f * m), (0.7f, -20f, 0f, 80f * m), (1f, -10f, 0f, 85f * m));
            dead.Keys("UpperLeg_" + s, (0f, 0f, 0f, 0f), (0.3f, -30f, 0f, 0f), (0.7f, -5f, 0f, 8f * m), (1f, 0f, 0f, 10f * m));
            dead.Keys("LowerLeg_" + s, (0f, 0f, 0f, 0f), (0.3f, 50f, 0f, 0f), (0.7f, 10f, 0f, 0f), (1f, 5f, 0f, 0f));
        }
        Add(dead);

        // Grappling hook.
        Add(C("prehook", 1f).Hold("UpperArm_R", -90f).Hold("Chest", 0f, 10f).Hold("UpperArm_L", -30f, 0f, -10f).Hold("LowerArm_L", -30f)
            .Swing("Spine", new(1.5f, 0f, 0f)));
        // The throwing arm starts and ends at -90, the angle prehook holds, so the two clips join
        // without a jump. The event fires at 0.4 of 0.5 s, or 0.2 s, during the forward flick
        // between the keys at 0.3 and 0.45.
        Add(C("hook", 0.5f, false).Hold("Chest", 0f, 10f).Hold("UpperArm_L", -30f, 0f, -10f)
            .Keys("UpperArm_R", (0f, -90f, 0f, 0f), (0.3f, -100f, 0f, 0f), (0.45f, -80f, 0f, 0f), (1f, -90f, 0f, 0f))
            .Keys("Spine", (0f, 0f, 0f, 0f), (0.45f, -6f, 0f, 0f), (1f, 0f, 0f, 0f))
            .Event(0.4f, "StartHookEvent"));
        Add(C("hook_pull", 0.6f, false).Hold("Chest", 0f, 10f)
            .Keys("UpperArm_R", (0f, -90f, 0f, 0f), (0.3f, -100f, 0f, 0f), (0.6f, -40f, 0f, 0f), (1f, -50f, 0f, 0f))
            .Keys("LowerArm_R", (0f, 0f, 0f, 0f), (0.3f, 0f, 0f, 0f), (0.6f, -80f, 0f, 0f), (1f, -60f, 0f, 0f))
            .Keys("Spine", (0f, 0f, 0f, 0f), (0.3f, 0f, 0f, 0f), (0.6f, -15f, 0f, 0f), (1f, -8f, 0f, 0f))
            .Event(0.35f, "StartHookEvent"));
        // 0 and 360 are the same orientation, so the somersault exists only while degrees are
        // interpolated as numbers, passing 180 half-way. Turning the keys into quaternions first
        // would leave the body unturned.
        var roll = C("hook_roll", 0.5f, false).Keys("Hips", (0f, 0f, 0f, 0f), (1f, 360f, 0f, 0f))
            .MoveKeys("Hips", (0f, 0f, 0f, 0f), (0.5f, 0f, 0.2f, 0f), (1f, 0f, 0f, 0f)).Hold("Spine", 30f).Hold("Head", 20f);
        foreach (var (s, m) in Sides)
            roll.Keys("UpperLeg_" + s, (0f, 0f, 0f, 0f), (0.2f, -90f, 0f, 0f), (0.8f, -90f, 0f, 0f), (1f, 0f, 0f, 0f))
                .Keys("LowerLeg_" + s, (0f, 0f, 0f, 0f), (0.2f, 110f, 0f, 0f), (0.8f, 110f, 0f, 0f), (1f, 0f, 0f, 0f))
                .Hold("UpperArm_" + s, -60f, 0f, 10f * m).Hold("LowerArm_" + s, -70f);
        Add(roll);
        var swing = C("swing_in_air", 1.6f).Hold("UpperArm_R", -170f, 0f, 10f).Hold("LowerArm_R", -10f).Hold("UpperArm_L", 0f, 0f, -50f)
            .Swing("Hips", new(15f, 0f, 0f));
        foreach (var (s, m) in Sides)
            swing.Swing("UpperLeg_" + s, new(10f, 0f, 0f), 0.1f + (m < 0 ? 0f : 0.05f)).Hold("LowerLeg_" + s, 20f);
        Add(swing);
        Add(C("cancel_hook", 0.3f, false).Keys("UpperArm_R", (0f, -90f, 0f, 0f), (1f, 0f, 0f, 0f)));

        // Upper-body attacks (the "Attack" layer).
        Add(C("idle_gun", 1.5f).Hold("UpperArm_R", -85f).Hold("LowerArm_R", -5f).Hold("UpperArm_L", -70f, 0f, 25f).Hold("LowerArm_L", -35f)
            .Hold("Chest", 0f, 10f).Hold("Head", 0f, -8f).Swing("Spine", new(1.5f, 0f, 0f)));
        // The first and last keys repeat the pose of idle_gun, so shots can follow one another or
        // fall back to aiming without a jump. The recoil peaks at 0.2 of 0.25 s, or 0.05 s. Change
        // both clips together.
        Add(C("atk_shot", 0.25f, false)
            .Keys("UpperArm_R", (0f, -85f, 0f, 0f), (0.2f, -102f, 0f, 0f), (1f, -85f, 0f, 0f)).Hold("LowerArm_R", -5f)
            .Keys("UpperArm_L", (0f, -70f, 0f, 25f), (0.2f, -86f, 0f, 25f), (1f, -70f, 0f, 25f)).Hold("LowerArm_L", -35f)
            .Keys("Chest", (0f, 0f, 10f, 0f), (0.2f, -5f, 10f, 0f), (1f, 0f, 10f, 0f)).Hold("Head", 0f, -8f));
        Add(C("idle_bomb", 1.5f).Hold("UpperArm_R", -45f, 0f, 10f).Hold("LowerArm_R", -70f).Hold("UpperArm_L", -10f, 0f, -5f)
            .Swing("UpperArm_R", new(4f, 0f, 0f)));
        // The arm goes over the top in one direction, so its angles keep growing past 180 instead
        // of wrapping. It ends at 315, which is -45 + 360, the angle idle_bomb holds. Writing -45
        // there would spin the arm back the way it came.
        Add(C("throw_bomb", 0.7f, false)
            .Keys("UpperArm_R", (0f, -45f, 0f, 10f), (0.4f, 150f, 0f, 15f), (0.5f, 200f, 0f, 10f), (0.65f, 300f, 0f, 5f), (1f, 315f, 0f, 10f))
            .Keys("LowerArm_R", (0f, -70f, 0f, 0f), (0.4f, -60f, 0f, 0f), (0.6f, -5f, 0f, 0f), (1f, -40f, 0f, 0f))
            .Keys("Chest", (0f, 0f, 0f, 0f), (0.4f, -5f, 25f, 0f), (0.65f, 10f, -20f, 0f), (1f, 0f, 0f, 0f))
            .Keys("UpperArm_L", (0f, -10f, 0f, -5f), (0.4f, -70f, 0f, -20f), (0.65f, 20f, 0f, -15f), (1f, -10f, 0f, -5f))
            .Event(0.55f, "StartThrowEvent"));
        Add(C("idle_stabbing", 1.5f).Hold("UpperArm_R", -40f, 0f, 15f).Hold("LowerArm_R", -60f).Hold("UpperArm_L", -30f, 0f, -10f)
            .Hold("LowerArm_L", -50f).Hold("Chest", 0f, 15f).Swing("Spine", new(2f, 0f, 0f)));
        // The number on the damage events goes with the striking arm: 0 for the right, 1 for the
        // left, as stab_1 shows by using both in turn. Here the window is open from 0.21 s to 0.39
        // s. The pose starts and ends on idle_stabbing.
        Add(C("stab_0", 0.6f, false)
            .Keys("UpperArm_R", (0f, -40f, 0f, 15f), (0.3f, -120f, 0f, 60f), (0.55f, -70f, 0f, -20f), (0.75f, -50f, 0f, -10f), (1f, -40f, 0f, 15f))
            .Keys("LowerArm_R", (0f, -60f, 0f, 0f), (0.3f, -70f, 0f, 0f), (0.55f, -10f, 0f, 0f), (1f, -60f, 0f, 0f))
            .Keys("Chest", (0f, 0f, 15f, 0f), (0.3f, 0f, 35f, 0f), (0.55f, 5f, -25f, 0f), (1f, 0f, 15f, 0f))
            .Hold("UpperArm_L", -30f, 0f, -10f).Hold("LowerArm_L", -50f)
            .Event(0.35f, "StartDamageEvent", 0).Event(0.65f, "EndDamageEvent", 0).Event(1f, "EndAnimAttackMelee"));
        // Two blows in one clip: the left window closes at 0.4 before the right one opens at 0.58,
        // so they do not overlap. Moving arm keys means moving the events with them.
        Add(C("stab_1", 0.75f, false)
            .Keys("UpperArm_L", (0f, -30f, 0f, -10f), (0.15f, -100f, 0f, -60f), (0.35f, -70f, 0f, 20f), (0.5f, -30f, 0f, -10f))
            .Keys("UpperArm_R", (0f, -40f, 0f, 15f), (0.45f, -40f, 0f, 15f), (0.58f, -110f, 0f, 60f), (0.8f, -70f, 0f, -20f), (1f, -40f, 0f, 15f))
            .Keys("LowerArm_R", (0f, -60f, 0f, 0f), (0.58f, -70f, 0f, 0f), (0.8f, -10f, 0f, 0f), (1f, -60f, 0f, 0f))
            .Hold("LowerArm_L", -40f)
            .Keys("Chest", (0f, 0f, 15f, 0f), (0.15f, 0f, -25f, 0f), (0.35f, 0f, 20f, 0f), (0.58f, 0f, 35f, 0f), (0.8f, 5f, -25f, 0f), (1f, 0f, 15f, 0f))
            .Event(0.18f, "StartDamageEvent", 1).Event(0.4f, "EndDamageEvent", 1)
            .Event(0.58f, "StartDamageEvent", 0).Event(0.82f, "EndDamageEvent", 0).Event(1f, "EndAnimAttackMelee"));
        // Both arms strike together, so both windows open at 0.45 and close at 0.7, around the
        // downward stroke between the arm keys at 0.4 and 0.6.
        var chop = C("stab_2", 0.8f, false)
            .Keys("Spine", (0f, 0f, 0f, 0f), (0.4f, -10f, 0f, 0f), (0.6f, 20f, 0f, 0f), (1f, 0f, 0f, 0f))
            .Event(0.45f, "StartDamageEvent", 0).Event(0.45f, "StartDamageEvent", 1)
            .Event(0.7f, "EndDamageEvent", 0).Event(0.7f, "EndDamageEvent", 1).Event(1f, "EndAnimAttackMelee");
        foreach (var (s, m) in Sides)
            chop.Keys("UpperArm_" + s, (0f, -40f, 0f, 12f * m), (0.4f, -170f, 0f, 8f * m), (0.6f, -60f, 0f, -5f * m), (1f, -40f, 0f, 12f * m))
                .Keys("LowerArm_" + s, (0f, -55f, 0f, 0f), (0.4f, -30f, 0f, 0f), (0.6f, -5f, 0f, 0f), (1f, -55f, 0f, 0f));
        Add(chop);
        Add(C("build", 0.5f, false)
            .Keys("UpperArm_R", (0f, -40f, 0f, 10f), (0.35f, -150f, 0f, 15f), (0.6f, -50f, 0f, 5f), (1f, -40f, 0f, 10f))
            .Keys("LowerArm_R", (0f, -40f, 0f, 0f), (0.35f, -60f, 0f, 0f), (0.6f, -10f, 0f, 0f), (1f, -40f, 0f, 0f))
            .Keys("Chest", (0f, 0f, 0f, 0f), (0.35f, -6f, 10f, 0f), (0.6f, 10f, 0f, 0f), (1f, 0f, 0f, 0f)));

        // Menu poses ("Motion" 0..4).
        Add(Idle(C("pose_0", 3f)).Keys("Head", (0f, 0f, 0f, 0f), (0.3f, 0f, 15f, 0f), (0.5f, 0f, 15f, 0f), (0.7f, 0f, -10f, 0f), (1f, 0f, 0f, 0f)));
        Add(C("pose_1", 1.2f).Hold("UpperArm_R", 0f, 0f, 150f).Swing("LowerArm_R", new(0f, 0f, 25f), 0f, new(0f, 0f, 10f), 2f)
            .Swing("Head", new(0f, 0f, 4f)).Hold("UpperArm_L", 0f, 0f, -5f));
        // The bob is centred on its own amplitude, 0.08, so the hips move between 0 and 0.16 and
        // do not sink below standing height.
        var hop = C("pose_2", 1f).Rotate("Hips", _ => default).Bob("Hips", new(0f, 0.08f, 0f), 0f, new(0f, 0.08f, 0f));
        foreach (var (s, m) in Sides)
            hop.Swing("UpperArm_" + s, new(0f, 0f, 15f * m), 0f, new(0f, 0f, 150f * m)).Swing("LowerLeg_" + s, new(15f, 0f, 0f), 0.5f, new(15f, 0f, 0f));
        Add(hop);
        // Same motion as the dance clip under another name, so an edit to Dance changes both.
        Add(Dance(C("pose_3", 1f)));
        var flex = C("pose_4", 2f).Swing("Chest", new(0f, 6f, 0f));
        foreach (var (s, m) in Sides)
            flex.Hold("UpperArm_" + s, 0f, 0f, 90f * m).Swing("LowerArm_" + s, new(0f, 0f, 10f * m), m < 0 ? 0f : 0.5f, new(-90f, 0f, 0f), 2f);
        Add(flex);
        return clips;
    }

    /// <summary>
    /// Breathing pose used by idle and pose_0; the latter adds head keys to the builder this
    /// returns.
    /// </summary>
    private static ClipBuilder Idle(ClipBuilder b)
    {
        b.Swing("Chest", new(1.5f, 0f, 0f)).Bob("Spine", new(0f, 0.006f, 0f)).Swing("Head", new(1.5f, 0f, 0f), 0.15f);
        foreach (var (s, m) in Sides) b.Swing("UpperArm_" + s, new(0f, 0f, 1.5f * m), 0f, new(0f, 0f, 4f * m)).Hold("LowerArm_" + s, -6f);
        return b;
    }

    /// <summary>A walking or running cycle: one stride of each leg with opposite arms.</summary>
    private static ClipBuilder Stride(ClipBuilder b, float leg, float knee, float arm, float elbow, float lean, float bob)
    {
        // The hips bob twice per cycle, once for each leg's step. Chest yaw of -8 opposes hip yaw
        // of 6, so the shoulders counter the pelvis, and Head takes back half of the lean.
        b.Bob("Hips", new(0f, bob, 0f), 0.25f, default, 2f).Swing("Hips", new(0f, 6f, 0f)).Swing("Chest", new(0f, -8f, 0f))
            .Hold("Spine", lean).Hold("Head", -lean * 0.5f);
        foreach (var (s, m) in Sides)
        {
            var phase = m < 0 ? 0f : 0.5f;
            b.Swing("UpperLeg_" + s, new(leg, 0f, 0f), phase);
            // The knee keeps a 5 degree bend and flexes further during half of the cycle, as Max
            // cuts off the other half of the sine. For walk's left leg, with knee 50, extra bend
            // runs from u = 0.375 to 0.875 and peaks at 0.625 with 55 degrees. The right leg does
            // the same half a cycle apart.
            b.Rotate("LowerLeg_" + s, u => new(5f + knee * MathF.Max(0f, -MathF.Sin(MathF.Tau * (u + phase + 0.125f))), 0f, 0f));
            b.Swing("Foot_" + s, new(-leg * 0.3f, 0f, 0f), phase);
            // The extra 0.5 sets the arm against the leg on its own side, so it moves with the
            // opposite leg.
            b.Swing("UpperArm_" + s, new(arm, 0f, 0f), phase + 0.5f, new(0f, 0f, 5f * m)).Hold("LowerArm_" + s, elbow);
        }
        return b;
    }

    private static ClipBuilder Crouch(ClipBuilder b, float stride)
    {
        b.MoveKeys("Hips", (0f, 0f, -0.31f, -0.05f)).Hold("Spine", 25f).Hold("Head", -20f).Swing("Chest", new(1.5f, 0f, 0f));
        foreach (var (s, m) in Sides)
        {
            var phase = m < 0 ? 0f : 0.5f;
            // At the centre of the swing -60 + 100 - 40 = 0, so the sole is level under the
            // lowered hips. These angles go with the hip drop of 0.31 above and need retuning if
            // it changes.
            b.Swing("UpperLeg_" + s, new(stride, 0f, 0f), phase, new(-60f, 0f, 4f * m)).Hold("LowerLeg_" + s, 100f).Hold("Foot_" + s, -40f);
            b.Swing("UpperArm_" + s, new(stride, 0f, 0f), phase + 0.5f, new(-20f, 0f, 8f * m)).Hold("LowerArm_" + s, -25f);
        }
        return b;
    }

    private static ClipBuilder Dance(ClipBuilder b)
    {
        // Hips get two bobs: sideways once per clip and vertical twice. The vertical one is
        // centred on -0.04, so it dips as far as -0.08 and rises back to standing height, bending
        // into the beat instead of hopping.
        b.Bob("Hips", new(0.05f, 0f, 0f)).Bob("Hips", new(0f, 0.04f, 0f), 0f, new(0f, -0.04f, 0f), 2f).Swing("Hips", new(0f, 15f, 0f))
            .Swing("Head", new(8f, 0f, 0f), 0f, default, 2f).Swing("Chest", new(0f, 0f, 6f));
        foreach (var (s, m) in Sides)
        {
            var phase = m < 0 ? 0f : 0.5f;
            b.Swing("UpperArm_" + s, new(40f, 0f, 0f), phase, new(-90f, 0f, 20f * m)).Hold("LowerArm_" + s, -60f);
            b.Swing("LowerLeg_" + s, new(15f, 0f, 0f), phase, new(15f, 0f, 0f), 2f).Swing("UpperLeg_" + s, new(-8f, 0f, 0f), phase, default, 2f);
        }
        return b;
    }
}

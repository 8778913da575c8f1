/*
 * Builds the zombie's five animation clips in code and returns them keyed by clip name. Each clip
 * starts as a ClipBuilder on the given rig, gathers motion for bones named by string, and enters
 * the dictionary once built. Calls on a builder change it in place, so all motion must be in
 * before Add. Idle and walk loop; attack, hit and dead do not.
 */
using Engine;

namespace Vesk.Content.Figures;

/// <summary>The zombie's shamble, swipe, flinch and fall on the humanoid skeleton.</summary>
internal static class ZombieClips
{
    public static Dictionary<string, AnimationClip> Build(RigLayout rig, IReadOnlyDictionary<string, float> speeds)
    {
        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        // Files the clip under its own name; a second clip with that name would replace the first
        // without an error.
        void Add(ClipBuilder b) { var c = b.Build(); clips[c.name] = c; }
        ClipBuilder C(string name, float length, bool loop = true) => new(rig, name, length, loop);

        var idle = C("idle", 2.5f).Swing("Spine", new(3f, 0f, 4f), 0f, new(10f, 0f, 0f)).Swing("Head", new(4f, 0f, 6f), 0.2f, new(8f, 0f, 12f))
            .Hold("LowerLeg_L", 8f).Hold("LowerLeg_R", 8f);
        idle.Swing("UpperArm_L", new(5f, 0f, 0f), 0f, new(-75f, 0f, -6f)).Swing("UpperArm_R", new(5f, 0f, 0f), 0.3f, new(-60f, 0f, 8f))
            .Hold("LowerArm_L", -10f).Hold("LowerArm_R", -20f);
        Add(idle);

        var walk = C("walk", 1.2f).Bob("Hips", new(0f, 0.03f, 0f), 0.25f, default, 2f).Swing("Hips", new(0f, 8f, 6f))
            .Hold("Spine", 12f).Swing("Head", new(6f, 0f, 10f), 0.1f, new(10f, 0f, 10f));
        // The legs run half a cycle apart, and the smaller right swing makes the walk limp. Max(0,
        // -sin) bends each knee during half of the loop: the left from u = 0.375 to 0.875, peaking
        // at 0.625 with 6 + 40 = 46 degrees, the right peaking at 0.125 with 31.
        walk.Swing("UpperLeg_L", new(28f, 0f, 0f)).Swing("UpperLeg_R", new(18f, 0f, 0f), 0.5f)
            .Rotate("LowerLeg_L", u => new(6f + 40f * MathF.Max(0f, -MathF.Sin(MathF.Tau * (u + 0.125f))), 0f, 0f))
            .Rotate("LowerLeg_R", u => new(6f + 25f * MathF.Max(0f, -MathF.Sin(MathF.Tau * (u + 0.625f))), 0f, 0f))
            .Swing("UpperArm_L", new(8f, 0f, 4f), 0f, new(-85f, 0f, -4f)).Swing("UpperArm_R", new(8f, 0f, 4f), 0.5f, new(-80f, 0f, 4f))
            .Hold("LowerArm_L", -5f).Hold("LowerArm_R", -12f);
        // If speeds has no "walk" entry, 0 is passed on.
        Add(walk.Speed(speeds.GetValueOrDefault("walk")));

        // Key and event times are fractions of the clip. First and last keys match, so the swipe
        // ends in the pose it began with. The hit event at 0.45 falls between the raised arms
        // (0.35) and the finished blow (0.5).
        Add(C("attack", 1f, false)
            .Keys("UpperArm_L", (0f, -80f, 0f, -4f), (0.35f, -165f, 0f, -15f), (0.5f, -40f, 0f, 5f), (1f, -80f, 0f, -4f))
            .Keys("UpperArm_R", (0f, -80f, 0f, 4f), (0.35f, -165f, 0f, 15f), (0.5f, -40f, 0f, -5f), (1f, -80f, 0f, 4f))
            .Keys("Spine", (0f, 12f, 0f, 0f), (0.35f, -8f, 0f, 0f), (0.5f, 30f, 0f, 0f), (1f, 12f, 0f, 0f))
            .Keys("Head", (0f, 10f, 0f, 10f), (0.35f, -10f, 0f, 0f), (0.5f, 15f, 0f, 5f), (1f, 10f, 0f, 10f))
            .Event(0.45f, "AnimAttackHitFrame").Event(1f, "DoneAnimAttack"));
        Add(C("hit", 0.4f, false)
            .Keys("Spine", (0f, 10f, 0f, 0f), (0.3f, -20f, 0f, 6f), (1f, 10f, 0f, 0f))
            .Keys("Head", (0f, 10f, 0f, 0f), (0.3f, -25f, 0f, -10f), (1f, 10f, 0f, 0f))
            .Keys("UpperArm_L", (0f, -75f, 0f, 0f), (0.3f, -40f, 0f, -40f), (1f, -75f, 0f, 0f))
            .Keys("UpperArm_R", (0f, -60f, 0f, 0f), (0.3f, -30f, 0f, 40f), (1f, -60f, 0f, 0f)));
        // The hips finish falling at 0.75, 0.66 lower and turned 90 degrees; the equal keys at 1
        // hold them there while the head and arms settle.
        var dead = C("dead", 1.2f, false)
            .MoveKeys("Hips", (0f, 0f, 0f, 0f), (0.4f, 0f, -0.35f, 0.1f), (0.75f, 0f, -0.66f, 0.25f), (1f, 0f, -0.66f, 0.25f))
            .Keys("Hips", (0f, 0f, 0f, 0f), (0.4f, 20f, 0f, 0f), (0.75f, 90f, 0f, 0f), (1f, 90f, 0f, 0f))
            .Keys("Head", (0f, 0f, 0f, 0f), (0.75f, -30f, 0f, 0f), (1f, -20f, 25f, 0f));
        foreach (var (s, m) in new[] { ("L", -1f), ("R", 1f) })
            dead.Keys("UpperArm_" + s, (0f, -70f, 0f, 0f), (0.5f, -150f, 0f, 20f * m), (1f, -170f, 0f, 35f * m))
                .Keys("LowerLeg_" + s, (0f, 8f, 0f, 0f), (0.4f, 60f, 0f, 0f), (1f, 10f, 0f, 0f));
        Add(dead);
        return clips;
    }
}

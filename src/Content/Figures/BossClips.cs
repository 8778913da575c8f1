/*
 * Builds the boss animations in code and hands them back as dictionaries keyed by clip name.
 * Ground, Flying, Melee and Clown each start a fresh Set, describe their clips through ClipBuilder
 * calls and pass the builders to Set.Add, which builds and stores them. Melee and Clown take their
 * walk from Biped, and the three bosses with hips share Die. Key and event times are fractions of
 * the clip's length, so an event at 0.45 in a 1.2 second clip falls at 0.54 seconds. The event
 * strings have to match what the boss code listens for, and they differ between bosses.
 */
using Engine;

namespace Vesk.Content.Figures;

/// <summary>Clips of the bosses, with the relay events each boss's code listens for.</summary>
internal static class BossClips
{
    /// <summary>
    /// The sign m mirrors a pose across the body: a roll of 20f * m gives -20 on the left and 20 on
    /// the right. Pitch is the same on both sides and is not multiplied.
    /// </summary>
    private static readonly (string s, float m)[] Sides = [("L", -1f), ("R", 1f)];

    private sealed class Set(RigLayout rig)
    {
        /// <summary>
        /// Names are matched by exact case, so a lookup for "Idle" does not find "idle".
        /// </summary>
        public readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
        /// <summary>
        /// Clips loop unless told otherwise; the one-shot actions (attack, hit, skills, die) pass
        /// false.
        /// </summary>
        public ClipBuilder C(string name, float length, bool loop = true) => new(rig, name, length, loop);
        /// <summary>
        /// The builder is built here, so the per-side loops run before their clip is added. Storing
        /// through the indexer lets a later clip replace an earlier one of the same name, which
        /// Clown relies on.
        /// </summary>
        public void Add(ClipBuilder b) { var c = b.Build(); clips[c.name] = c; }
    }

    /// <summary>Walking, stance and flinch of a two-legged boss, shared by three of them.</summary>
    private static void Biped(Set set, float stride, float armOut, float speed, bool hands)
    {
        var idle = set.C("idle", 2.2f).Swing("Chest", new(2f, 0f, 0f)).Bob("Hips", new(0f, 0.02f, 0f), 0f, default, 2f);
        var walk = set.C("walk", 1.1f).Bob("Hips", new(0f, 0.06f, 0f), 0.25f, default, 2f).Swing("Hips", new(0f, 8f, 5f)).Swing("Chest", new(0f, -10f, 0f)).Hold("Spine", 6f);
        foreach (var (s, m) in Sides)
        {
            // The right leg runs half a cycle behind the left so the feet alternate. The arms add
            // another half, so an arm swings with the opposite leg.
            var phase = m < 0 ? 0f : 0.5f;
            idle.Swing("UpperArm_" + s, new(0f, 0f, 2f * m), 0f, new(-10f, 0f, armOut * m)).Hold("LowerArm_" + s, -15f);
            // The knee bends for half of the cycle only; Max cuts the other half to a steady 5
            // degrees. With a stride of 24 the left knee peaks at 5 + 31.2 = 36.2 degrees when u
            // is 0.625, and the right one at 0.125.
            walk.Swing("UpperLeg_" + s, new(stride, 0f, 0f), phase)
                .Rotate("LowerLeg_" + s, u => new(5f + stride * 1.3f * MathF.Max(0f, -MathF.Sin(MathF.Tau * (u + phase + 0.125f))), 0f, 0f))
                .Swing("UpperArm_" + s, new(stride * 0.7f, 0f, 0f), phase + 0.5f, new(-10f, 0f, armOut * m)).Hold("LowerArm_" + s, -25f);
            if (hands) walk.Hold("Hand_" + s, -10f);
        }
        set.Add(idle);
        // Only the walk takes the tuned speed; the idle above keeps its own pace.
        set.Add(walk.Speed(speed));
    }

    public static Dictionary<string, AnimationClip> Ground(RigLayout rig, IReadOnlyDictionary<string, float> speeds)
    {
        var set = new Set(rig);
        var idle = set.C("idle", 2.2f).Swing("Chest", new(2f, 0f, 0f)).Swing("Tail1", new(0f, 10f, 0f)).Swing("Tail2", new(0f, 15f, 0f), 0.15f)
            .Swing("Jaw", new(3f, 0f, 0f), 0f, new(4f, 0f, 0f)).Swing("Head", new(3f, 6f, 0f), 0.3f);
        // This arm pose (pitch -15, roll 20 outwards, elbow -30) is also the first and last key of
        // the attack, and the slash uses the same upper arm pose, so those actions leave and
        // rejoin the idle without a jump. Change them together.
        foreach (var (s, m) in Sides) idle.Swing("UpperArm_" + s, new(0f, 0f, 2f * m), 0f, new(-15f, 0f, 20f * m)).Hold("LowerArm_" + s, -30f);
        set.Add(idle);
        var walk = set.C("walk", 1.1f).Bob("Hips", new(0f, 0.08f, 0f), 0.25f, default, 2f).Swing("Hips", new(0f, 8f, 5f)).Swing("Chest", new(0f, -10f, 0f))
            .Hold("Spine", 10f).Swing("Tail1", new(0f, 14f, 0f), 0.2f).Swing("Tail2", new(0f, 20f, 0f), 0.35f).Hold("Head", -8f);
        foreach (var (s, m) in Sides)
        {
            var phase = m < 0 ? 0f : 0.5f;
            // Same gait as in Biped with fixed angles: the knee rests at 6 degrees and peaks at 6
            // + 38 = 44.
            walk.Swing("UpperLeg_" + s, new(28f, 0f, 0f), phase)
                .Rotate("LowerLeg_" + s, u => new(6f + 38f * MathF.Max(0f, -MathF.Sin(MathF.Tau * (u + phase + 0.125f))), 0f, 0f))
                .Swing("Foot_" + s, new(-8f, 0f, 0f), phase)
                .Swing("UpperArm_" + s, new(18f, 0f, 0f), phase + 0.5f, new(-20f, 0f, 20f * m)).Hold("LowerArm_" + s, -35f);
        }
        // A missing "walk" entry yields 0, which is passed on as the speed.
        set.Add(walk.Speed(speeds.GetValueOrDefault("walk")));

        // The blow lands at 0.45, while the raised right arm is still coming down between its keys
        // at 0.35 and 0.5.
        set.Add(set.C("attack", 1.2f, false)
            .Keys("UpperArm_R", (0f, -15f, 0f, 20f), (0.35f, -150f, 0f, 50f), (0.5f, -60f, 0f, -20f), (1f, -15f, 0f, 20f))
            .Keys("LowerArm_R", (0f, -30f, 0f, 0f), (0.35f, -50f, 0f, 0f), (0.5f, -10f, 0f, 0f), (1f, -30f, 0f, 0f))
            .Keys("Chest", (0f, 0f, 0f, 0f), (0.35f, -5f, 30f, 0f), (0.5f, 12f, -25f, 0f), (1f, 0f, 0f, 0f))
            .Swing("Tail1", new(0f, 20f, 0f))
            .Event(0.45f, "AnimAttackHitFrame").Event(1f, "DoneAnimAttack"));
        set.Add(set.C("hit", 0.5f, false)
            .Keys("Chest", (0f, 0f, 0f, 0f), (0.3f, -18f, 0f, 8f), (1f, 0f, 0f, 0f)).Keys("Head", (0f, 0f, 0f, 0f), (0.3f, -20f, -15f, 0f), (1f, 0f, 0f, 0f))
            .Event(1f, "DoneAnimHit"));
        // The jaw snaps shut at 0.42, between StartBite at 0.4 and the hit at 0.45; moving the jaw
        // keys means moving both events.
        set.Add(set.C("bite", 1.2f, false)
            .Keys("Neck", (0f, 0f, 0f, 0f), (0.3f, -25f, 0f, 0f), (0.42f, 35f, 0f, 0f), (0.7f, 30f, 0f, 0f), (1f, 0f, 0f, 0f))
            .Keys("Jaw", (0f, 4f, 0f, 0f), (0.3f, 45f, 0f, 0f), (0.42f, 0f, 0f, 0f), (1f, 4f, 0f, 0f))
            .Keys("Spine", (0f, 0f, 0f, 0f), (0.42f, 20f, 0f, 0f), (1f, 0f, 0f, 0f))
            .Event(0.4f, "StartBite").Event(0.45f, "AnimSkillHitFrame").Event(1f, "DoneAnimSkill"));
        // From 0.2 to 0.85 (0.48 to 2.04 seconds) the jaw stays open while the chest turns from
        // -25 to 25 degrees, sweeping the breath across. StartBreath fires as that sweep begins,
        // and this clip has no hit frame event.
        set.Add(set.C("breath", 2.4f, false)
            .Keys("Neck", (0f, 0f, 0f, 0f), (0.1f, -20f, 0f, 0f), (0.2f, 15f, 0f, 0f), (0.85f, 15f, 0f, 0f), (1f, 0f, 0f, 0f))
            .Keys("Jaw", (0f, 4f, 0f, 0f), (0.2f, 40f, 0f, 0f), (0.85f, 40f, 0f, 0f), (1f, 4f, 0f, 0f))
            .Keys("Chest", (0f, 0f, 0f, 0f), (0.1f, -10f, 0f, 0f), (0.2f, 6f, -25f, 0f), (0.85f, 6f, 25f, 0f), (1f, 0f, 0f, 0f))
            .Event(0.2f, "StartBreath").Event(1f, "DoneAnimSkill"));
        var slash = set.C("slash", 1.2f, false)
            .Keys("Chest", (0f, 0f, 0f, 0f), (0.3f, -8f, 0f, 0f), (0.45f, 25f, 0f, 0f), (1f, 0f, 0f, 0f))
            .Event(0.35f, "StartSlash").Event(0.4f, "AnimSkillHitFrame").Event(1f, "DoneAnimSkill");
        foreach (var (s, m) in Sides)
            slash.Keys("UpperArm_" + s, (0f, -15f, 0f, 20f * m), (0.3f, -170f, 0f, 30f * m), (0.45f, -40f, 0f, -15f * m), (1f, -15f, 0f, 20f * m));
        set.Add(slash);
        set.Add(Die(set.C("die", 1.5f, false), 1.45f));
        return set.clips;
    }

    public static Dictionary<string, AnimationClip> Flying(RigLayout rig, IReadOnlyDictionary<string, float> speeds)
    {
        var set = new Set(rig);
        var idle = set.C("idle", 1.2f).Bob("Body", new(0f, 0.15f, 0f)).Swing("Body", new(3f, 0f, 2f), 0.25f).Swing("Head", new(4f, 8f, 0f), 0f, default, 0.5f)
            .Swing("Tail", new(6f, 0f, 0f), 0.3f);
        // Rotors make two whole turns per clip, 720 degrees, so the loop closes without a visible
        // jump; m makes the two sides spin in opposite directions. A total that is not a multiple
        // of 360 would jerk at the seam.
        foreach (var (s, m) in Sides)
            idle.Swing("Wing_" + s, new(0f, 0f, 12f * m), 0f).Swing("WingTip_" + s, new(0f, 0f, 10f * m), 0.1f)
                .Rotate("Rotor_" + s, u => new(0f, 720f * u * m, 0f));
        // The flyer has no walk: its "fly" speed drives the idle clip.
        set.Add(idle.Speed(speeds.GetValueOrDefault("fly")));
        var attack = set.C("attack", 0.8f, false).Keys("Body", (0f, 0f, 0f, 0f), (0.3f, 12f, 0f, 0f), (1f, 0f, 0f, 0f))
            .Keys("Head", (0f, 0f, 0f, 0f), (0.3f, 10f, 0f, 0f), (1f, 0f, 0f, 0f)).Event(0.3f, "AnimAttackHitFrame").Event(1f, "DoneAnimAttack");
        foreach (var (s, m) in Sides) attack.Swing("Wing_" + s, new(0f, 0f, 18f * m), 0f, default, 2f).Rotate("Rotor_" + s, u => new(0f, 720f * u * m, 0f));
        set.Add(attack);
        // The last keys leave the body tipped over and the wings drooping rather than returning to
        // rest, unlike the attack.
        var die = set.C("die", 1.5f, false).Keys("Body", (0f, 0f, 0f, 0f), (0.4f, 25f, 0f, 40f), (1f, 60f, 30f, 120f))
            .Keys("Head", (0f, 0f, 0f, 0f), (1f, 30f, 0f, 0f));
        foreach (var (s, m) in Sides) die.Keys("Wing_" + s, (0f, 0f, 0f, 0f), (0.3f, 0f, 0f, 30f * m), (1f, 0f, 0f, -25f * m));
        set.Add(die);
        return set.clips;
    }

    public static Dictionary<string, AnimationClip> Melee(RigLayout rig, IReadOnlyDictionary<string, float> speeds)
    {
        var set = new Set(rig);
        Biped(set, 24f, 25f, speeds.GetValueOrDefault("walk"), true);
        // The right arm starts and ends at the rest pose Biped gave the idle (roll 25, elbow -15),
        // and the left is held at its mirrored -25. The closing event is AnimAttackEnd here, not
        // the DoneAnimAttack of the other bosses.
        var attack = set.C("attack", 1.4f, false)
            .Keys("Chest", (0f, 0f, 0f, 0f), (0.35f, -10f, 35f, 0f), (0.5f, 15f, -30f, 0f), (1f, 0f, 0f, 0f))
            .Keys("UpperArm_R", (0f, -10f, 0f, 25f), (0.35f, -100f, 0f, 80f), (0.5f, -80f, 0f, -20f), (1f, -10f, 0f, 25f))
            .Keys("LowerArm_R", (0f, -15f, 0f, 0f), (0.35f, -80f, 0f, 0f), (0.5f, -5f, 0f, 0f), (1f, -15f, 0f, 0f))
            .Hold("UpperArm_L", -10f, 0f, -25f)
            .Event(0.45f, "AnimAttackHitFrame").Event(1f, "AnimAttackEnd");
        set.Add(attack);
        set.Add(set.C("hit", 0.5f, false)
            .Keys("Chest", (0f, 0f, 0f, 0f), (0.3f, -20f, 10f, 0f), (1f, 0f, 0f, 0f)).Keys("Head", (0f, 0f, 0f, 0f), (0.3f, -25f, 0f, 10f), (1f, 0f, 0f, 0f))
            .Event(1f, "AnimHitEnd"));
        // A crouch to -0.2, a leap to 0.6 and a landing at -0.3. The hit event shares the landing
        // key at 0.55, 0.99 seconds in, so the damage and the impact coincide.
        var pound = set.C("skill", 1.8f, false)
            .MoveKeys("Hips", (0f, 0f, 0f, 0f), (0.3f, 0f, -0.2f, 0f), (0.45f, 0f, 0.6f, 0f), (0.55f, 0f, -0.3f, 0f), (1f, 0f, 0f, 0f))
            .Keys("Spine", (0f, 0f, 0f, 0f), (0.45f, -10f, 0f, 0f), (0.55f, 35f, 0f, 0f), (0.8f, 30f, 0f, 0f), (1f, 0f, 0f, 0f))
            .Event(0.55f, "AnimSkillHitFrame").Event(1f, "AnimSkillEnd");
        foreach (var (s, m) in Sides)
            pound.Keys("UpperArm_" + s, (0f, -10f, 0f, 25f * m), (0.45f, -175f, 0f, 15f * m), (0.55f, -60f, 0f, 5f * m), (0.8f, -60f, 0f, 5f * m), (1f, -10f, 0f, 25f * m))
                .Keys("UpperLeg_" + s, (0f, 0f, 0f, 0f), (0.3f, -40f, 0f, 0f), (0.45f, -10f, 0f, 0f), (0.55f, -50f, 0f, 8f * m), (1f, 0f, 0f, 0f))
                .Keys("LowerLeg_" + s, (0f, 0f, 0f, 0f), (0.3f, 70f, 0f, 0f), (0.45f, 20f, 0f, 0f), (0.55f, 80f, 0f, 0f), (1f, 0f, 0f, 0f));
        set.Add(pound);
        set.Add(Die(set.C("die", 1.4f, false), 0.95f));
        return set.clips;
    }

    public static Dictionary<string, AnimationClip> Clown(RigLayout rig, IReadOnlyDictionary<string, float> speeds)
    {
        var set = new Set(rig);
        Biped(set, 30f, 30f, speeds.GetValueOrDefault("walk"), true);
        // Replaces the idle that Biped has just stored under the same name, so this has to come
        // after that call; only Biped's walk survives.
        var idle = set.C("idle", 1.6f).Swing("Chest", new(0f, 0f, 6f)).Swing("Head", new(0f, 0f, 10f), 0.25f)
            .Bob("Hips", new(0f, 0.05f, 0f), 0f, default, 2f);
        foreach (var (s, m) in Sides)
            idle.Swing("UpperArm_" + s, new(20f, 0f, 0f), m < 0 ? 0f : 0.5f, new(-30f, 0f, 35f * m)).Hold("LowerArm_" + s, -40f)
                .Swing("LowerLeg_" + s, new(10f, 0f, 0f), m < 0 ? 0f : 0.5f, new(10f, 0f, 0f), 2f);
        set.Add(idle);
        // StartAttackAnim and DoneAttackAnim bracket the throw of the arm, at 0.36 and 0.9
        // seconds, while the similarly named DoneAnimAttack marks the end of the whole clip.
        set.Add(set.C("attack", 1.2f, false)
            .Keys("UpperArm_R", (0f, -30f, 0f, 35f), (0.3f, -160f, 0f, 40f), (0.45f, -50f, 0f, 0f), (1f, -30f, 0f, 35f))
            .Keys("LowerArm_R", (0f, -40f, 0f, 0f), (0.3f, -20f, 0f, 0f), (0.45f, -5f, 0f, 0f), (1f, -40f, 0f, 0f))
            .Keys("Chest", (0f, 0f, 0f, 0f), (0.3f, -8f, 20f, 0f), (0.45f, 15f, -15f, 0f), (1f, 0f, 0f, 0f))
            .Event(0.3f, "StartAttackAnim").Event(0.75f, "DoneAttackAnim").Event(1f, "DoneAnimAttack"));
        set.Add(set.C("hit", 0.5f, false)
            .Keys("Chest", (0f, 0f, 0f, 0f), (0.3f, -15f, 0f, -10f), (1f, 0f, 0f, 0f)).Keys("Head", (0f, 0f, 0f, 0f), (0.3f, -10f, 0f, 20f), (1f, 0f, 0f, 0f))
            .Event(1f, "DoneAnimHit"));
        // Three full turns between 0.1 and 0.9. The last key stays at 1080, which faces the same
        // way as 0; ending on 0 would unwind the spin in the final tenth.
        var spin = set.C("spin", 2f, false).Keys("Hips", (0f, 0f, 0f, 0f), (0.1f, 0f, 0f, 0f), (0.9f, 0f, 1080f, 0f), (1f, 0f, 1080f, 0f))
            .Bob("Hips", new(0f, 0.1f, 0f), 0f, new(0f, 0.1f, 0f), 6f)
            .Event(0.1f, "StartSkillAnim").Event(1f, "DoneAnimSkill");
        foreach (var (s, m) in Sides) spin.Keys("UpperArm_" + s, (0f, -30f, 0f, 35f * m), (0.1f, 0f, 0f, 95f * m), (0.9f, 0f, 0f, 95f * m), (1f, -30f, 0f, 35f * m));
        set.Add(spin);
        set.Add(Die(set.C("die", 1.4f, false), 1.0f));
        return set.clips;
    }

    /// <summary>Keels over backwards; <paramref name="hipHeight"/> is how far the hips drop to lie on the ground.</summary>
    private static ClipBuilder Die(ClipBuilder b, float hipHeight)
    {
        // The drop is scaled: a hipHeight of 1.45 lowers the hips by 0.78 * 1.45 = 1.131 and
        // shifts them 0.435 along negative Z while they pitch to -90. Equal keys at 0.75 and 1
        // keep the body still for the last quarter.
        b.MoveKeys("Hips", (0f, 0f, 0f, 0f), (0.35f, 0f, -hipHeight * 0.3f, 0f), (0.75f, 0f, -hipHeight * 0.78f, -hipHeight * 0.3f), (1f, 0f, -hipHeight * 0.78f, -hipHeight * 0.3f))
            .Keys("Hips", (0f, 0f, 0f, 0f), (0.35f, -15f, 0f, 0f), (0.75f, -90f, 0f, 0f), (1f, -90f, 0f, 0f));
        return b;
    }
}

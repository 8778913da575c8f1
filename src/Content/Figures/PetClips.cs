/*
 * Builds the clips for three pet bodies, with one method for each set of bone names: legs and
 * ears, flippers, or wings. Each method has its own Add and C helpers and a gait function (Trot,
 * Paddle or Flap) that idle, walk or run call with different strengths. The results share the
 * names idle, walk, run and die, so code that picks clips by name can treat the pets alike. The
 * rig passed in must have the bones that method names.
 */
using Engine;

namespace Vesk.Content.Figures;

/// <summary>Idle, walk, run and death of the three pets; "Forward" picks between the first three.</summary>
internal static class PetClips
{
    private static readonly (string s, float m)[] Sides = [("L", -1f), ("R", 1f)];

    public static Dictionary<string, AnimationClip> Ground(RigLayout rig, IReadOnlyDictionary<string, float> speeds)
    {
        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        void Add(ClipBuilder b) { var c = b.Build(); clips[c.name] = c; }
        ClipBuilder C(string name, float length, bool loop = true) => new(rig, name, length, loop);
        ClipBuilder Trot(ClipBuilder b, float leg, float bob)
        {
            b.Bob("Body", new(0f, bob, 0f), 0.25f, default, 2f).Swing("Head", new(4f, 0f, 0f), 0.1f, default, 2f).Swing("Tail", new(0f, 30f, 0f), 0f, default, 2f);
            foreach (var (s, m) in Sides)
            {
                var phase = m < 0 ? 0f : 0.5f;
                // The 0.5 added for the back legs pairs the diagonals: front left and back right
                // share one phase, front right and back left the other. Dropping it would make
                // both legs of a side move together.
                b.Swing("LegFront_" + s, new(leg, 0f, 0f), phase).Swing("LegBack_" + s, new(leg, 0f, 0f), phase + 0.5f)
                    .Swing("Ear_" + s, new(12f, 0f, 0f), phase, default, 2f);
            }
            return b;
        }
        var idle = C("idle", 2f).Bob("Body", new(0f, 0.01f, 0f)).Keys("Head", (0f, 0f, 0f, 0f), (0.3f, 10f, 0f, 0f), (0.5f, 10f, 15f, 0f), (0.8f, 0f, 0f, 0f), (1f, 0f, 0f, 0f))
            .Swing("Tail", new(0f, 25f, 0f), 0f, default, 3f);
        foreach (var (s, m) in Sides) idle.Swing("Ear_" + s, new(8f, 0f, 0f), m < 0 ? 0f : 0.3f, default, 2f);
        Add(idle);
        // A missing speed becomes 0, the default for float, so the clip is still built.
        Add(Trot(C("walk", 0.7f), 25f, 0.02f).Speed(speeds.GetValueOrDefault("walk")));
        Add(Trot(C("run", 0.4f), 45f, 0.05f).Speed(speeds.GetValueOrDefault("run")));
        // The body has dropped and rolled onto its side by 0.6, and then stays there while the
        // legs go on stretching until the end.
        var die = C("die", 1f, false).MoveKeys("Body", (0f, 0f, 0f, 0f), (0.6f, 0f, -0.2f, 0f), (1f, 0f, -0.2f, 0f))
            .Keys("Body", (0f, 0f, 0f, 0f), (0.6f, 0f, 0f, 90f), (1f, 0f, 0f, 90f));
        foreach (var (s, m) in Sides) die.Keys("LegFront_" + s, (0f, 0f, 0f, 0f), (1f, -30f, 0f, 0f)).Keys("LegBack_" + s, (0f, 0f, 0f, 0f), (1f, 30f, 0f, 0f));
        Add(die);
        return clips;
    }

    public static Dictionary<string, AnimationClip> Water(RigLayout rig, IReadOnlyDictionary<string, float> speeds)
    {
        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        void Add(ClipBuilder b) { var c = b.Build(); clips[c.name] = c; }
        ClipBuilder C(string name, float length, bool loop = true) => new(rig, name, length, loop);
        ClipBuilder Paddle(ClipBuilder b, float sweep, float bob)
        {
            b.Bob("Body", new(0f, bob, 0f), 0f, default, 2f).Swing("Head", new(0f, 6f, 0f)).Swing("Tail", new(0f, 20f, 0f), 0.2f);
            foreach (var (s, m) in Sides)
            {
                // Multiplying by m mirrors the sweep, so left and right stroke together. The back
                // pair follows half a cycle later at 0.6 of the sweep: 21 degrees when walk passes
                // 35.
                b.Swing("FlipperFront_" + s, new(0f, sweep * m, 15f * m), 0f, new(0f, -10f * m, 0f));
                b.Swing("FlipperBack_" + s, new(0f, sweep * 0.6f * m, 0f), 0.5f);
            }
            return b;
        }
        Add(Paddle(C("idle", 2.4f), 10f, 0.015f).Swing("Head", new(3f, 0f, 0f), 0.3f));
        Add(Paddle(C("walk", 1.2f), 35f, 0.02f).Speed(speeds.GetValueOrDefault("walk")));
        Add(Paddle(C("run", 0.6f), 50f, 0.03f).Speed(speeds.GetValueOrDefault("run")));
        // Rolls belly up and rises by 0.15, both complete at 0.7, while the head droops until the
        // end.
        Add(C("die", 1f, false).Keys("Body", (0f, 0f, 0f, 0f), (0.7f, 0f, 0f, 180f), (1f, 0f, 0f, 180f))
            .MoveKeys("Body", (0f, 0f, 0f, 0f), (0.7f, 0f, 0.15f, 0f), (1f, 0f, 0.15f, 0f)).Keys("Head", (0f, 0f, 0f, 0f), (1f, 25f, 0f, 0f)));
        return clips;
    }

    public static Dictionary<string, AnimationClip> Flying(RigLayout rig, IReadOnlyDictionary<string, float> speeds)
    {
        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        void Add(ClipBuilder b) { var c = b.Build(); clips[c.name] = c; }
        ClipBuilder C(string name, float length, bool loop = true) => new(rig, name, length, loop);
        // Cycles counts wing beats per clip, so the beat rate also depends on the length: idle
        // makes 2 per second, walk 3 / 0.8 = 3.75 and run 3 / 0.5 = 6. The head is turned by -lean
        // to offset the body's pitch.
        ClipBuilder Flap(ClipBuilder b, float amplitude, float cycles, float lean)
        {
            b.Hold("Body", lean).Bob("Body", new(0f, 0.04f, 0f), 0.25f, default, cycles).Hold("Head", -lean).Swing("Tail", new(8f, 0f, 0f), 0.25f, default, cycles);
            foreach (var (s, m) in Sides)
                b.Swing("Wing_" + s, new(0f, 0f, amplitude * m), 0f, new(0f, 0f, 10f * m), cycles).Hold("Leg_" + s, 35f);
            return b;
        }
        Add(Flap(C("idle", 1f), 35f, 2f, 0f).Swing("Head", new(0f, 12f, 0f), 0f, default, 1f));
        Add(Flap(C("walk", 0.8f), 45f, 3f, 15f).Speed(speeds.GetValueOrDefault("walk")));
        Add(Flap(C("run", 0.5f), 55f, 3f, 30f).Speed(speeds.GetValueOrDefault("run")));
        var die = C("die", 1f, false).Keys("Body", (0f, 0f, 0f, 0f), (0.6f, -40f, 0f, 150f), (1f, -20f, 0f, 180f))
            .MoveKeys("Body", (0f, 0f, 0f, 0f), (1f, 0f, -0.2f, 0f));
        // The wings are thrown up to 60 degrees early in the fall, then sink past their rest angle
        // to -20. The sign m keeps them symmetrical.
        foreach (var (s, m) in Sides) die.Keys("Wing_" + s, (0f, 0f, 0f, 0f), (0.3f, 0f, 0f, 60f * m), (1f, 0f, 0f, -20f * m));
        Add(die);
        return clips;
    }
}

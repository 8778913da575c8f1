using Engine;

namespace Engine.Tests.Animation;

/// <summary>A two-bone model ("Hips" with "Arm" below) and small clips that turn a bone about x.</summary>
internal static class AnimationFixture
{
    public static Quaternion X(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);

    /// <summary>Turns <paramref name="bone"/> from <paramref name="from"/> to <paramref name="to"/> degrees about x over the clip.</summary>
    public static AnimationClip Turn(string name, float length, bool loop, string bone, float from, float to,
        float speed = 0f, params AnimationEvent[] events) =>
        new(name, length, loop,
            [new BoneTrack(bone, rotation: new RotationCurve([0f, length], [X(from), X(to)]))],
            events, new Vector3(0f, 0f, speed));

    /// <summary>Holds <paramref name="bone"/> at <paramref name="degrees"/> about x.</summary>
    public static AnimationClip Pose(string name, string bone, float degrees, float length = 1f, bool loop = true, float speed = 0f,
        params AnimationEvent[] events) => Turn(name, length, loop, bone, degrees, degrees, speed, events);

    public static AnimatorController Compile(AnimatorControllerData data, params AnimationClip[] clips) =>
        AnimatorController.Compile(data, n => clips.FirstOrDefault(c => c.name == n));

    public static (GameObject model, Animator animator, Transform hips, Transform arm) Model(AnimatorController controller)
    {
        var model = new GameObject("Model");
        var hips = new GameObject("Hips").transform;
        hips.SetParent(model.transform, false);
        var arm = new GameObject("Arm").transform;
        arm.SetParent(hips, false);
        arm.localPosition = new Vector3(0.3f, 0f, 0f);
        var animator = model.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return (model, animator, hips, arm);
    }

    /// <summary>The angle about x of a rotation, in degrees (for rotations about x only).</summary>
    public static float AngleX(Quaternion q)
    {
        if (q.W < 0f) q = Quaternion.Negate(q);
        return 2f * MathF.Atan2(q.X, q.W) * 180f / MathF.PI;
    }

    public static AnimatorStateData State(string name, string? clip = null, params AnimatorTransitionData[] transitions) =>
        new() { name = name, clip = clip, transitions = transitions.ToList() };

    public static AnimatorTransitionData To(string state, float duration = 0f, params string[] conditions) =>
        new() { to = state, duration = duration, conditions = conditions.ToList() };

    public static AnimatorTransitionData Exit(string state, float exitTime = 1f, float duration = 0f) =>
        new() { to = state, hasExitTime = true, exitTime = exitTime, duration = duration };

    public static AnimatorParameterData Param(string name, AnimatorParameterType type, float value = 0f) =>
        new() { name = name, type = type, value = value };
}

/// <summary>Writes down every relay call it gets, in order.</summary>
internal sealed class EventProbe : Behaviour
{
    public readonly List<string> calls = new();
    public void Hit() => calls.Add("Hit");
    public void Window(int index) => calls.Add("Window" + index);
    public void Done() => calls.Add("Done");
}

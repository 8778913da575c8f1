/*
 * Exercises the animator state machine: parameters, transitions, blending, layers, clip events,
 * root motion, state behaviours and allocation. A typical test builds controller data with
 * Machine, compiles it with clips from AnimationFixture, puts it on the two-bone model, then
 * checks state infos or bone angles. Time moves in one of two ways: a.Update(dt) steps a single
 * animator by hand, while _host.Step and _host.Steps run the engine loop, which the tests of time
 * scale, root motion and allocation rely on. Bones turn about x alone, so AngleX can read a blend
 * back as one number of degrees.
 */
using Engine;
using static Engine.Tests.Animation.AnimationFixture;

namespace Engine.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test case, so a host is never shared
    /// between two of them.
    /// </summary>
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Wraps the states in a single layer called "Base", which is why a state can also be addressed
    /// by a path such as "Base.Move". The machine starts in the state listed first, so the order of
    /// the arguments matters.
    /// </summary>
    private static AnimatorControllerData Machine(List<AnimatorParameterData> parameters, params AnimatorStateData[] states) =>
        new() { name = "Test", parameters = parameters, layers = [new AnimatorLayerData { name = "Base", states = states.ToList() }] };

    [Fact]
    public void DampedFloat_ApproachesTargetWithoutOvershoot_AndZeroDampSetsAtOnce()
    {
        var c = Compile(Machine([Param("Forward", AnimatorParameterType.Float)], State("Idle", "idle")), Pose("idle", "Hips", 0f));
        var (_, a, _, _) = Model(c);
        var last = 0f;
        var at100ms = 0f;
        for (var frame = 1; frame <= 60; frame++)
        {
            // Sixty steps of 1/60 s make one second, ten times the damp time of 0.1 s, so the
            // value must have all but arrived by the end.
            a.SetFloat("Forward", 1f, 0.1f, 1f / 60f);
            var v = a.GetFloat("Forward");
            Assert.True(v >= last && v <= 1f, $"frame {frame}: {v} after {last}");
            last = v;
            if (frame == 6) at100ms = v;
        }
        // Frame 6 is 0.1 s, one damp time. An exponential approach would stand near 0.63 there;
        // the wide range accepts other smooth curves but rejects a jump or a value that barely
        // moves.
        Assert.InRange(at100ms, 0.4f, 0.9f);
        Assert.True(last > 0.999f);
        a.SetFloat("Forward", 0.25f, 0f, 1f / 60f);
        Assert.Equal(0.25f, a.GetFloat("Forward"));
        // Values that are not finite must be dropped, with or without damping, so the 0.25 set
        // before survives both calls.
        a.SetFloat("Forward", float.NaN);
        a.SetFloat("Forward", float.PositiveInfinity, 0.1f, 1f / 60f);
        Assert.Equal(0.25f, a.GetFloat("Forward"));
    }

    [Fact]
    public void Trigger_IsConsumedByTheTransitionThatTakesIt_AndWaitsWhileNoneCan()
    {
        // The swing lasts 0.5 s, does not loop and leaves only at its exit time of 1. It has no
        // transition on Attack, which gives the test a stretch in which the trigger cannot be
        // taken.
        var c = Compile(Machine([Param("Attack", AnimatorParameterType.Trigger)],
                State("Idle", "idle", To("Swing", 0f, "Attack")),
                State("Swing", "swing", Exit("Idle"))),
            Pose("idle", "Hips", 0f), Pose("swing", "Hips", 45f, 0.5f, false));
        var (_, a, _, _) = Model(c);

        a.SetTrigger("Attack");
        a.Update(0.1f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Swing"));
        Assert.False(a.GetBool("Attack"));

        // Set while nothing can take it: it stays set and fires once the swing is back at idle.
        a.SetTrigger("Attack");
        a.Update(0.1f);
        Assert.True(a.GetBool("Attack"));
        // Brings the time in Swing to at least 0.55 s, past its 0.5 s end. The waiting trigger is
        // not spent in this same update: the machine stops at Idle, and the short update that
        // follows takes it.
        a.Update(0.45f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        a.Update(0.01f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Swing"));
        Assert.False(a.GetBool("Attack"));

        // The trigger is already spent here, so resetting it changes nothing. The next 0.6 s end
        // the swing, and the extra 0.1 s shows that Idle is not left again.
        a.ResetTrigger("Attack");
        a.Update(0.6f);
        a.Update(0.1f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void CrossFade_BlendsThePoseAndReportsBothStates()
    {
        var c = Compile(Machine([Param("Go", AnimatorParameterType.Bool)],
                State("A", "a", To("B", 0.4f, "Go")), State("B", "b")),
            Pose("a", "Arm", 0f), Pose("b", "Arm", 80f));
        var (_, a, _, arm) = Model(c);
        a.Update(0.1f);
        a.SetBool("Go", true);
        // A tiny step that only starts the 0.4 s fade. While it runs, the state being left still
        // counts as current and the target is reported as next.
        a.Update(0.01f);
        Assert.True(a.IsInTransition(0));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("A"));
        Assert.True(a.GetNextAnimatorStateInfo(0).IsName("B"));

        // 0.2 s of the 0.4 s fade is half way, so the arm stands near 40 of 80 degrees. The next
        // 0.21 s carry the fade past its end, and B becomes the current state.
        a.Update(0.2f);
        Assert.InRange(AngleX(arm.localRotation), 38f, 42f);

        a.Update(0.21f);
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("B"));
        Assert.InRange(AngleX(arm.localRotation), 79.5f, 80.5f);
    }

    [Fact]
    public void ExitTime_AnyState_Play_AndCrossFade()
    {
        var data = Machine([Param("Dead", AnimatorParameterType.Bool)],
            State("Idle", "idle"), State("Wave", "wave", Exit("Idle", 1f, 0f)), State("Dead", "dead"));
        data.layers[0].anyState = [To("Dead", 0f, "Dead")];
        var c = Compile(data, Pose("idle", "Hips", 0f), Pose("wave", "Hips", 30f, 0.5f, false), Pose("dead", "Hips", 90f, 1f, false));
        var (_, a, hips, _) = Model(c);

        // The start offset is normalised: 0.5 of the 0.5 s clip is 0.25 s. Adding 0.2 s gives 0.45
        // s, or 0.9 of the clip, and another 0.1 s crosses the exit time.
        a.Play("Wave", 0, 0.5f);
        a.Update(0.2f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Wave"));
        Assert.InRange(a.GetCurrentAnimatorStateInfo(0).normalizedTime, 0.89f, 0.91f);
        a.Update(0.1f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        // "Any state" leaves whatever plays, but never re-enters the state it leads to.
        a.SetBool("Dead", true);
        a.Update(0.1f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Dead"));
        // Dead stays true, so an "any state" transition that re-entered its own target would put
        // the time back to zero. Reading 0.3 on the 1 s clip after 0.3 s shows that it plays on,
        // and that it began at zero in the update that entered it.
        a.Update(0.3f);
        Assert.InRange(a.GetCurrentAnimatorStateInfo(0).normalizedTime, 0.29f, 0.31f);

        // The flag has to be cleared first, or the "any state" transition could pull the machine
        // back to Dead. Half of the 0.5 s fade from 90 to 0 degrees then gives 45.
        a.SetBool("Dead", false);
        a.CrossFadeInFixedTime("Idle", 0.5f, 0);
        a.Update(0.25f);
        Assert.InRange(AngleX(hips.localRotation), 44f, 46f);
    }

    [Fact]
    public void StateQueries_ByNameAndPath_WithNormalisedTimeOfABlendTree()
    {
        var data = Machine([Param("Forward", AnimatorParameterType.Float)], new AnimatorStateData
        {
            name = "Move",
            tag = "Locomotion",
            blendTree = new BlendTreeData
            {
                type = BlendTreeType.Simple1D,
                parameter = "Forward",
                children = [new BlendChildData { clip = "walk", threshold = 0f }, new BlendChildData { clip = "run", threshold = 1f }],
            },
        });
        var c = Compile(data, Pose("walk", "Hips", 0f, 1f), Pose("run", "Hips", 0f, 0.5f));
        var (_, a, _, _) = Model(c);
        a.SetFloat("Forward", 0.5f);
        // At Forward 0.5 both children weigh one half, and 0.375 s is half of the blended 0.75 s
        // cycle, hence the normalised time of 0.5.
        a.Update(0.375f);
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Move") && info.IsName("Base.Move") && info.IsTag("Locomotion"));
        Assert.False(info.IsName("Idle"));
        // Halfway between a 1 s and a 0.5 s cycle the state lasts 0.75 s.
        Assert.Equal(0.75f, info.length, 3);
        Assert.Equal(0.5f, info.normalizedTime, 3);
        // A layer index that does not exist yields an info that matches no name, not an exception.
        Assert.False(a.GetCurrentAnimatorStateInfo(5).IsName("Move"));
    }

    [Fact]
    public void UpperLayer_CoversOnlyItsMaskedBones_ByItsWeight()
    {
        var data = new AnimatorControllerData
        {
            name = "Layers",
            layers =
            [
                new AnimatorLayerData { name = "Base", states = [State("Stand", "stand")] },
                new AnimatorLayerData { name = "Attack", weight = 0.5f, mask = ["Arm"], states = [State("Aim", "aim")] },
            ],
        };
        // These clips are built by hand because the fixture's Turn and Pose drive one bone each.
        // Both clips must drive both bones, so that the mask alone decides what the upper layer
        // changes. A single key holds the pose.
        var stand = new AnimationClip("stand", 1f, true,
            [new BoneTrack("Hips", rotation: new RotationCurve([0f], [X(10f)])), new BoneTrack("Arm", rotation: new RotationCurve([0f], [X(0f)]))]);
        var aim = new AnimationClip("aim", 1f, true,
            [new BoneTrack("Hips", rotation: new RotationCurve([0f], [X(70f)])), new BoneTrack("Arm", rotation: new RotationCurve([0f], [X(90f)]))]);
        var (_, a, hips, arm) = Model(AnimatorController.Compile(data, n => n == "stand" ? stand : aim));

        a.Update(0.1f);
        // Half weight puts the arm midway between 0 and 90 degrees. The hips are not in the mask,
        // so they keep the 10 degrees of the base layer and take nothing of the 70 in "aim".
        Assert.InRange(AngleX(arm.localRotation), 44f, 46f);
        Assert.InRange(AngleX(hips.localRotation), 9.5f, 10.5f);

        Assert.Equal(1, a.GetLayerIndex("Attack"));
        // A new weight shows in the pose only after the next update. Weight 1 replaces the base
        // pose of the arm with 90 degrees, and weight 0 gives back the base layer's 0.
        a.SetLayerWeight(1, 1f);
        a.Update(0.1f);
        Assert.InRange(AngleX(arm.localRotation), 89.5f, 90.5f);
        a.SetLayerWeight(1, 0f);
        a.Update(0.1f);
        Assert.InRange(AngleX(arm.localRotation), -0.5f, 0.5f);
    }

    [Fact]
    public void Events_FireOncePerLoop_EvenAcrossALongFrame_AndEndEventsArriveWhenLeftEarly()
    {
        var data = Machine([], State("Loop", "loop"), State("Once", "once"), State("Other", "loop"));
        var c = Compile(data,
            Pose("loop", "Hips", 0f, 1f, true, 0f, AnimationEvent.Call(0.5f, "Hit")),
            Pose("once", "Hips", 0f, 1f, false, 0f, AnimationEvent.Call(0.3f, "Window", 1), AnimationEvent.Call(1f, "Done")));
        var (model, a, _, _) = Model(c);
        // The probe sits on the same object as the animator, whose clip events call its methods by
        // name: "Window" with the argument 1 is written down as "Window1".
        var probe = model.AddComponent<EventProbe>();

        // Eight steps of 0.25 s cover two loops and cross the event at 0.5 s and 1.5 s.
        for (var i = 0; i < 8; i++) a.Update(0.25f);
        Assert.Equal(["Hit", "Hit"], probe.calls);

        probe.calls.Clear();
        // Runs from 2.0 s to 4.6 s in one update, crossing the event at 2.5, 3.5 and 4.5 s. Merely
        // comparing the wrapped clip times would lose whole loops.
        a.Update(2.6f);
        Assert.Equal(3, probe.calls.Count);

        // One long frame past the end of a one-shot gives each event once, and only once.
        probe.calls.Clear();
        a.Play("Once", 0, 0f);
        a.Update(5f);
        a.Update(1f);
        Assert.Equal(["Window1", "Done"], probe.calls);

        // Left at 40 %, the one-shot still delivers its end event; the earlier ones are not repeated.
        probe.calls.Clear();
        a.Play("Once", 0, 0f);
        a.Update(0.4f);
        // Play delivers the pending end event before it returns, since no update runs before the
        // check. "Other" shares the looping clip, whose Hit at 0.5 s is not reached.
        a.Play("Other", 0, 0f);
        Assert.Equal(["Window1", "Done"], probe.calls);
    }

    [Fact]
    public void UnscaledAnimator_KeepsPlayingAtTimeScaleZero_WhileANormalOneStops()
    {
        var c = Compile(Machine([], State("Spin", "spin")), Turn("spin", 1f, true, "Hips", 0f, 90f));
        var (_, scaled, _, _) = Model(c);
        var (_, unscaled, _, _) = Model(c);
        unscaled.updateMode = AnimatorUpdateMode.UnscaledTime;
        // The time scale is static, so it is put back to 1 at the end. Thirty steps of 1/60 s are
        // half of the 1 s clip for the unscaled animator and nothing for the other.
        Time.timeScale = 0f;
        _host.Steps(30, 1f / 60f);
        Assert.Equal(0f, scaled.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        Assert.InRange(unscaled.GetCurrentAnimatorStateInfo(0).normalizedTime, 0.49f, 0.51f);
        Time.timeScale = 1f;
    }

    /// <summary>
    /// Takes over root motion: with such a handler on the object, the animator reports
    /// deltaPosition and leaves the transform alone. Adding up the deltas shows that no movement
    /// gets lost.
    /// </summary>
    private sealed class Mover : Behaviour, IAnimatorMoveHandler
    {
        public Vector3 travelled;
        public void OnAnimatorMove() => travelled += GetComponent<Animator>()!.deltaPosition;
    }

    [Theory]
    [InlineData(0.5f, 2f)]
    [InlineData(1f, 5f)]
    [InlineData(0.75f, 3.5f)]
    public void RootMotion_OverOneSecond_FollowsTheBlendedClipSpeeds(float forward, float metres)
    {
        // The blend value comes in as the parameter's default, so SetFloat is not needed. At 0.75,
        // midway between the thresholds 0.5 and 1, the speeds 2 and 5 mix to 3.5 metres per
        // second.
        var data = Machine([Param("Forward", AnimatorParameterType.Float, forward)], new AnimatorStateData
        {
            name = "Move",
            blendTree = new BlendTreeData
            {
                type = BlendTreeType.Simple1D,
                parameter = "Forward",
                children = [new BlendChildData { clip = "walk", threshold = 0.5f }, new BlendChildData { clip = "run", threshold = 1f }],
            },
        });
        var c = Compile(data, Pose("walk", "Hips", 0f, 1f, true, 2f), Pose("run", "Hips", 0f, 1f, true, 5f));

        var (model, a, _, _) = Model(c);
        model.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        a.applyRootMotion = true;
        _host.Steps(60, 1f / 60f);
        // Facing +x, so the walk goes along +x.
        Assert.Equal(metres, model.transform.position.X, 2);
        Assert.Equal(0f, model.transform.position.Z, 2);

        // The second model is not turned, so its travel adds up along +z while its transform stays
        // at the origin.
        var (other, b, _, _) = Model(c);
        var mover = other.AddComponent<Mover>();
        b.applyRootMotion = true;
        _host.Steps(60, 1f / 60f);
        Assert.Equal(metres, mover.travelled.Z, 2);
        Assert.Equal(Vector3.Zero, other.transform.position);
    }

    [Theory]
    [InlineData("Base", "clip 'missing' does not exist")]
    [InlineData("Cond", "unknown parameter 'Nope'")]
    [InlineData("Equal", "tests a Float for equality")]
    [InlineData("Dest", "unknown state 'Nowhere'")]
    public void Compile_RejectsBrokenData_NamingWhatIsWrong(string kind, string message)
    {
        // Each kind spoils one thing and keeps the rest valid, so the message can only come from
        // the check under test. "Dest", for example, uses a proper condition on Speed and errs
        // only in its target. The name "missing" finds no clip in the fixture's lookup, which
        // returns null.
        var data = Machine([Param("Speed", AnimatorParameterType.Float)], State("Idle", kind == "Base" ? "missing" : "idle"));
        var idle = data.layers[0].states[0];
        if (kind == "Cond") idle.transitions = [To("Idle", 0f, "Nope")];
        if (kind == "Equal") idle.transitions = [To("Idle", 0f, "Speed == 1")];
        if (kind == "Dest") idle.transitions = [To("Nowhere", 0f, "Speed > 1")];
        var e = Assert.Throws<AnimatorControllerException>(() => Compile(data, Pose("idle", "Hips", 0f)));
        Assert.Contains(message, e.Message);
    }

    private sealed class EnterCounter : AnimatorStateBehaviour
    {
        /// <summary>
        /// Static, because the controller gets its instances from the registered factory and the
        /// test holds no reference to them. The test sets both to zero before it counts.
        /// </summary>
        public static int entered, exited;
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        {
            entered++;
            // Satisfies the condition "Pick == 2" on the way from Ready to Two, so entering the
            // state is itself what makes the machine move on.
            animator.SetInteger("Pick", 2);
        }
        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => exited++;
    }

    [Fact]
    public void StateBehaviour_HearsEveryEntryAndExit_AndCanSteerTheMachine()
    {
        AnimatorStateBehaviours.Register("EnterCounter", () => new EnterCounter());
        EnterCounter.entered = EnterCounter.exited = 0;
        var ready = State("Ready", "idle", To("Two", 0f, "Pick == 2"));
        ready.behaviours = ["EnterCounter"];
        var c = Compile(Machine([Param("Pick", AnimatorParameterType.Int)], State("Idle", "idle"), ready, State("Two", "idle", Exit("Ready"))),
            Pose("idle", "Hips", 0f, 0.5f));
        var (_, a, _, _) = Model(c);
        // Play enters the state at once: the entry is counted before any update has run.
        a.Play("Ready");
        Assert.Equal(1, EnterCounter.entered);
        a.Update(0.1f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Two"));
        Assert.Equal(1, EnterCounter.exited);
        // 0.55 s passes the end of the 0.5 s clip in Two, so its exit leads back to Ready and a
        // second entry. Pick is still 2, yet the machine rests in Ready until the next update.
        a.Update(0.55f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Ready"));
        Assert.Equal(2, EnterCounter.entered);
    }

    [Fact]
    public void SwappingTheController_StartsFromTheModelsOwnPose()
    {
        var raise = Compile(Machine([], State("Up", "up")), Pose("up", "Arm", 60f));
        var wave = Compile(Machine([], State("Wave", "wave")), Pose("wave", "Hips", 20f));
        var (_, a, hips, arm) = Model(raise);
        // The arm is turned after the controller was attached but before the first update, and
        // this is the pose that has to come back. The second controller drives only the hips, so
        // 60 degrees left on the arm would mean the old pose had leaked through.
        arm.localRotation = X(5f);
        a.Update(0.1f);
        Assert.InRange(AngleX(arm.localRotation), 59.5f, 60.5f);
        a.runtimeAnimatorController = wave;
        a.Update(0.1f);
        Assert.InRange(AngleX(arm.localRotation), 4.5f, 5.5f);
        Assert.InRange(AngleX(hips.localRotation), 19.5f, 20.5f);
    }

    [Fact]
    public void Animators_switched_on_and_off_every_frame_cost_the_pass_nothing()
    {
        var models = new GameObject[40];
        for (int i = 0; i < models.Length; i++)
        {
            // No controller is assigned, so what gets measured is the cost of animators joining
            // and leaving the pass, not of playing clips.
            models[i] = new GameObject("Model " + i);
            models[i].AddComponent<Animator>();
        }
        void Frame(int f)
        {
            // Creatures shown and hidden: a different set each frame, fewer and more.
            for (int i = 0; i < models.Length; i++) models[i].SetActive((i + f) % 3 != 0 || f % 2 == 0);
            _host.Step();
        }
        // Frames 0 to 3 let buffers grow to their full size, as the even ones show all 40 models.
        // The 36 measured frames must then not allocate a single byte on this thread.
        for (int f = 0; f < 4; f++) Frame(f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 4; f < 40; f++) Frame(f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>Counts its calls without allocating; its own type, so no other test resolved its methods first.</summary>
    private sealed class PooledEventProbe : Behaviour
    {
        public int hits, windows, windowSum;
        public void Hit() => hits++;
        public void Window(int index) { windows++; windowSum += index; }
    }

    private sealed class CountEnters : AnimatorStateBehaviour
    {
        /// <summary>
        /// Static for the same reason as in EnterCounter: the instance belongs to the animator of
        /// the spawned copy.
        /// </summary>
        public static int entered;
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => entered++;
    }

    [Fact]
    public void An_instance_built_ahead_delivers_its_first_events_and_state_entries_without_looking_them_up()
    {
        // Registers without a name; the state data then refers to the behaviour by its type name.
        AnimatorStateBehaviours.Register<CountEnters>();
        var data = Machine([Param("Go", AnimatorParameterType.Trigger)], State("Idle", "idle", To("Swing", 0f, "Go")), State("Swing", "swing"));
        data.layers[0].states[1].behaviours = [nameof(CountEnters)];
        var c = Compile(data,
            Pose("idle", "Hips", 0f, 1f, true, 0f, AnimationEvent.Call(0.5f, "Hit")),
            Pose("swing", "Hips", 10f, 1f, true, 0f, AnimationEvent.Call(0.25f, "Window", 2)));
        var template = new Template("pooled-animated", root =>
        {
            var (model, _, hips, arm) = Model(c);
            model.transform.SetParent(root.transform, false);
            var rig = model.AddComponent<Rig>();
            rig.AddBone(hips);
            rig.AddBone(arm);
            model.AddComponent<PooledEventProbe>();
        });
        // Builds one instance before the measurement, so that the work of looking up event methods
        // and behaviours falls here and not in the first frames after Spawn.
        template.Prewarm(1);
        // Another animated model shown and stepped first: the loop's own first frame is not the instance's.
        Model(c).model.AddComponent<EventProbe>();
        _host.Step(0.01f);
        var go = template.Spawn(Vector3.Zero, Quaternion.Identity);
        var probe = go.GetComponentInChildren<PooledEventProbe>()!;
        var animator = go.GetComponentInChildren<Animator>()!;
        CountEnters.entered = 0;

        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.Step(0.01f);
        // With the step before it this makes 1.21 s in Idle, which crosses the event at 0.5 s once
        // and stops short of 1.5 s. The 1.2 s after the trigger likewise cross 0.25 s in Swing
        // once, but not 1.25 s.
        for (int f = 0; f < 60; f++) _host.Step(0.02f);
        animator.SetTrigger("Go");
        for (int f = 0; f < 60; f++) _host.Step(0.02f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal((1, 1, 2, 1), (probe.hits, probe.windows, probe.windowSum, CountEnters.entered));
        // Resolving the methods reflects (tens of KiB); what is left is the runtime's first call of each, a few hundred bytes.
        Assert.InRange(allocated, 0, 8 * 1024);
    }
}

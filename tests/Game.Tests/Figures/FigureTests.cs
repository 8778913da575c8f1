/*
 * Checks the figure templates against what the game expects of them: rig and sockets, animator
 * parameters and states, root motion speeds, and the events that animations raise. Spawn
 * instantiates a registered template by kind, HeadlessHost steps the frames, and the test then
 * reads the animator, the transform or the renderers. For events, a RelayProbe on the figure
 * records the calls, which are compared with the rows of Relays. The last test compiles
 * deliberately broken controller data instead of spawning a figure.
 */
using Engine;
using Vesk.Content.Figures;

namespace Game.Tests.Figures;

public sealed class FigureTests
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// xUnit creates a new instance for each test case, so this runs again for every row of a
    /// theory and registration has to tolerate being repeated.
    /// </summary>
    public FigureTests()
    {
        Figure.RegisterTemplates();
    }

    /// <summary>
    /// Figures start at the origin without rotation, which lets the root motion tests read the Z
    /// position directly as distance travelled.
    /// </summary>
    private static GameObject Spawn(FigureKind kind) => Templates.Load(Figure.PathOf(kind))!.Instantiate(Vector3.Zero, Quaternion.Identity);

    public static TheoryData<FigureKind> Kinds() => new(Enum.GetValues<FigureKind>());

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryFigure_IsATemplateWithItsOwnControllerRigAndBody(FigureKind kind)
    {
        var go = Spawn(kind);
        var animator = go.GetComponent<Animator>()!;
        var rig = go.GetComponent<Rig>()!;
        Assert.NotNull(animator.runtimeAnimatorController);
        // Broken controller data still yields a usable controller with "fallback" in its name, so
        // a null check alone would let it pass.
        Assert.DoesNotContain("fallback", animator.runtimeAnimatorController!.name);
        Assert.InRange(rig.bones.Count, 6, 20);
        var body = go.transform.Find(Figure.BodyName)!.GetComponent<RendererGroup>()!;
        Assert.True(body.renderers.Count >= 5);
        _host.Steps(10);
        Assert.All(body.renderers, r => Assert.True(r.enabled));
    }

    [Theory]
    [InlineData(FigureKind.Male)]
    [InlineData(FigureKind.Female)]
    public void Humanoids_CarryEveryAttachPointAndCostumeSlot(FigureKind kind)
    {
        var rig = Spawn(kind).GetComponent<Rig>()!;
        string[] names =
        [
            "Attach_Hand_L", "Attach_Hand_R", "Attach_Boot_L", "Attach_Boot_R", "Attach_Head",
            "Fashion_Hat", "Fashion_Face", "Fashion_Hair", "Fashion_Trouser", "Fashion_Shirt", "Fashion_Backpack",
            "Fashion_Boot_L", "Fashion_Boot_R", "Fashion_Tail",
        ];
        foreach (var n in names) Assert.NotNull(rig.GetSocket(n));
        Assert.Contains("UpperLeg_R", rig.GetSocket("Fashion_Trouser")!.bones);
        // No frame has been stepped, so this reads the pose the figure is built in; a dot product
        // above 0.99 allows about 8 degrees off straight down.
        var hand = rig.GetSocket("Attach_Hand_R")!.transform;
        Assert.Equal("Hand_R", hand.parent!.name);
        // With the arm hanging, the hand's point faces down along the fingers.
        Assert.True(Vector3.Dot(hand.forward, -Vector3.UnitY) > 0.99f);
        Assert.NotNull(Spawn(kind).GetComponent<Animator>()!.GetBoneTransform("Spine"));
    }

    [Fact]
    public void SwitchingTheBodyObjectOff_HidesEveryBodyPieceUntilItIsBack()
    {
        var go = Spawn(FigureKind.Male);
        _host.Step();
        var body = go.transform.Find(Figure.BodyName)!.gameObject;
        var pieces = body.GetComponent<RendererGroup>()!.renderers;
        // No step follows either switch, so the group has to update its renderers at once, not on
        // the next frame.
        body.SetActive(false);
        Assert.All(pieces, r => Assert.False(r.enabled));
        body.SetActive(true);
        Assert.All(pieces, r => Assert.True(r.enabled));
    }

    /// <summary>
    /// Names are separated by spaces and layers by "|", whose position gives the layer number: for
    /// Male, "Build" stands after the bar and is looked up on layer 1.
    /// </summary>
    [Theory]
    [InlineData(FigureKind.Male, "Forward Turn Jump JumpLeg Crouch OnGround InWater Attacking AttackSpeed Ride Drive Dead Melee_type",
        "Grounded Swim Ride Drive Dance Cheer Dead Hit Prehook Hook HookPull HookRoll SwingInAir CancelHook|idle_gun atk_shot idle_bomb idle_stabbing Build")]
    [InlineData(FigureKind.Zombie, "isMove isAttack AttackSpeed isDamage isDead", "Idle Walk Attack Damage Dead")]
    [InlineData(FigureKind.BossGround, "IsAttack IsMove IsDamage TypeAttack IsDie Bite Breath Slash", "Idle Move Attack Hit Bite Breath Slash Die")]
    [InlineData(FigureKind.BossFlying, "IsAttack IsMove IsDamage TypeAttack IsDie", "Idle Attack Die")]
    [InlineData(FigureKind.BossMelee, "IsMove IsAttack IsDamage IsDie IsSkill", "Idle Move Attack Hit Skill Die")]
    [InlineData(FigureKind.BossClown, "IsAttack IsMove IsDamage TypeAttack IsDie Spin", "Idle Move Attack Hit Spin Die")]
    [InlineData(FigureKind.PetFlying, "Forward Turn Die", "Move Dead")]
    public void Controllers_OfferTheNamesTheGameDrives(FigureKind kind, string parameters, string statesByLayer)
    {
        var animator = Spawn(kind).GetComponent<Animator>()!;
        foreach (var p in parameters.Split(' ')) Assert.True(animator.HasParameter(p), p);
        var layers = statesByLayer.Split('|');
        for (var l = 0; l < layers.Length; l++)
            foreach (var s in layers[l].Split(' ')) Assert.True(animator.HasState(l, s), $"layer {l}: {s}");
        // The relay test below addresses this layer by number when it sets the weight, so its
        // index matters as well as its name.
        if (kind == FigureKind.Male) Assert.Equal(1, animator.GetLayerIndex("Attack"));
    }

    [Fact]
    public void MenuController_ShowsAPoseForEveryMotionValue()
    {
        var animator = Spawn(FigureKind.Female).GetComponent<Animator>()!;
        animator.runtimeAnimatorController = Figure.MenuController;
        // With the time scale at zero, only an animator on unscaled time can still change pose.
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        Time.timeScale = 0f;
        // Counting down means Pose0 has to be reached from Pose1 and is not merely found at the
        // start.
        for (var m = 4; m >= 0; m--)
        {
            animator.SetInteger("Motion", m);
            _host.Steps(30);
            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Pose" + m), $"Motion {m}");
        }
        // The time scale is global, so it goes back to 1 for the tests that run afterwards.
        Time.timeScale = 1f;
    }

    [Theory]
    [InlineData(0.5f, "walk")]
    [InlineData(1f, "run")]
    public void Humanoid_RootMotionOverOneSecond_MatchesTheDataSpeed(float forward, string clip)
    {
        // The expected speed comes from the animation data, so it can be retuned without touching
        // this test as long as it stays between 1 and 8.
        var expected = DataAssets.Load<FigureAnimationFile>("Animation/Humanoid").rootSpeeds[clip];
        var go = Spawn(FigureKind.Male);
        var animator = go.GetComponent<Animator>()!;
        animator.applyRootMotion = true;
        animator.SetFloat("Forward", forward);
        // Sixty steps of 1/60 s make one second, so the distance along Z equals the speed.
        _host.Steps(60, 1f / 60f);
        // The last argument is a number of decimal places: 3.04 would still match 3.0 here, while
        // sideways drift is held to two places.
        Assert.Equal(expected, go.transform.position.Z, 1);
        Assert.Equal(0f, go.transform.position.X, 2);
        Assert.True(expected is > 1f and < 8f);
    }

    [Fact]
    public void SwimmingFast_TravelsTwiceTheSwimSpeed()
    {
        var swim = DataAssets.Load<FigureAnimationFile>("Animation/Humanoid").rootSpeeds["swim"];
        var go = Spawn(FigureKind.Female);
        var animator = go.GetComponent<Animator>()!;
        animator.applyRootMotion = true;
        animator.SetBool("InWater", true);
        animator.SetFloat("Forward", 1f);
        // Playing the state directly keeps a blend from another state from using up part of the
        // measured second.
        animator.Play("Swim", 0, 0f);
        _host.Steps(60, 1f / 60f);
        Assert.Equal(2f * swim, go.transform.position.Z, 1);
    }

    /// <summary>
    /// The second column is either a case label in the test below or, failing that, an animator
    /// parameter to set. The third lists the expected calls in order, separated by spaces.
    /// </summary>
    public static TheoryData<FigureKind, string, string> Relays() => new()
    {
        { FigureKind.Male, "stab", "StartDamageEvent(0) EndDamageEvent(0) EndAnimAttackMelee" },
        { FigureKind.Male, "throw", "StartThrowEvent" },
        { FigureKind.Male, "hook", "StartHookEvent" },
        { FigureKind.Male, "pull", "StartHookEvent" },
        { FigureKind.Zombie, "isAttack", "AnimAttackHitFrame DoneAnimAttack" },
        { FigureKind.BossGround, "IsAttack", "AnimAttackHitFrame DoneAnimAttack" },
        { FigureKind.BossGround, "Bite", "StartBite AnimSkillHitFrame DoneAnimSkill" },
        { FigureKind.BossGround, "Breath", "StartBreath DoneAnimSkill" },
        { FigureKind.BossGround, "Slash", "StartSlash AnimSkillHitFrame DoneAnimSkill" },
        { FigureKind.BossGround, "IsDamage", "DoneAnimHit" },
        { FigureKind.BossMelee, "IsAttack", "AnimAttackHitFrame AnimAttackEnd" },
        { FigureKind.BossMelee, "IsSkill", "AnimSkillHitFrame AnimSkillEnd" },
        { FigureKind.BossMelee, "Hit", "AnimHitEnd" },
        { FigureKind.BossClown, "IsAttack", "StartAttackAnim DoneAttackAnim DoneAnimAttack" },
        { FigureKind.BossClown, "Spin", "StartSkillAnim DoneAnimSkill" },
    };

    [Theory]
    [MemberData(nameof(Relays))]
    public void Actions_RaiseTheirRelayEventsInOrder_OnceEach(FigureKind kind, string action, string expected)
    {
        var go = Spawn(kind);
        // The probe joins the animator's object before any frame runs, so early calls are recorded
        // too.
        var probe = go.AddComponent<RelayProbe>();
        var a = go.GetComponent<Animator>()!;
        _host.Steps(5);
        switch (action)
        {
            case "stab":
                a.SetLayerWeight(1, 1f);
                a.Play("idle_stabbing");
                // Entering the state draws a random pose; this case follows the first one.
                _host.Steps(1);
                a.SetInteger("Melee_type", 0);
                a.SetBool("Attacking", true);
                _host.Steps(20);
                // Released after 20 frames, because an attack still held could repeat during the
                // long wait below and record its events twice.
                a.SetBool("Attacking", false);
                break;
            case "throw":
                a.SetLayerWeight(1, 1f);
                a.Play("idle_bomb");
                a.SetBool("Attacking", true);
                // Waits for the first recorded call, with 120 as the limit, and only then lets go
                // of the attack.
                _host.RunUntil(() => probe.calls.Count > 0, 120);
                a.SetBool("Attacking", false);
                break;
            case "hook": a.Play("Hook", 0, 0f); break;
            case "pull": a.Play("HookPull", 0, 0f); break;
            case "Hit": a.Play("Hit", 0, 0f); break;
            default:
                // A mistyped parameter, or one that is already on, fails here with its name
                // instead of later as a puzzling list of calls.
                if (a.GetBool(action) || !a.HasParameter(action)) throw new InvalidOperationException(action);
                // The comparison is case-sensitive: "IsAttack" is held as a bool and released
                // after ten frames, while the zombie's "isAttack" is fired as a trigger.
                if (action is "IsAttack" or "IsDamage") a.SetBool(action, true); else a.SetTrigger(action);
                _host.Steps(10);
                if (action is "IsAttack" or "IsDamage") a.SetBool(action, false);
                break;
        }
        // The long wait lets the action finish and also exposes repeats, since the comparison
        // below fails on any extra, missing or misplaced call.
        _host.Steps(240);
        Assert.Equal(expected.Split(' '), probe.calls);
    }

    [Fact]
    public void BrokenControllerData_FallsBackToAStandingFigure_WithAnErrorLine()
    {
        var errors = new List<string>();
        // The log event is static, so the handler is removed in the finally block even when an
        // assertion fails.
        Log.MessageReceived += OnLog;
        try
        {
            var clips = Figure.Clips(FigureKind.PetGround);
            var data = new AnimatorControllerData
            {
                name = "Broken",
                layers = [new AnimatorLayerData { name = "Base", states = [new AnimatorStateData { name = "Walk", clip = "moonwalk" }] }],
            };
            var controller = Figure.Compile("Broken", data, clips);
            Assert.Contains("fallback", controller.name);
            // The broken data names only "Walk", so finding "Idle" shows that the states come from
            // the fallback.
            Assert.True(controller.HasState(0, "Idle"));
            Assert.Contains(errors, e => e.Contains("moonwalk"));
        }
        finally { Log.MessageReceived -= OnLog; }

        void OnLog(string message, string stackTrace, LogType type)
        {
            // Only errors are kept; a mere warning about the missing clip would not satisfy the
            // test.
            if (type == LogType.Error) errors.Add(message);
        }
    }
}

/*
 * Lays out a camera, a sun, a ground slab and rows of animated figures, then keeps the figures
 * moving without any game logic. Actor instantiates a figure's template and gives it a Director
 * with an Act. The Director's Start puts the Animator into the lasting state for that act, and its
 * Update fires the changing moves on a beat of 1.5 seconds. Events from the clips come back to the
 * Director's public methods, which count them; the throw event also ends the throw.
 */
using Engine;
using Vesk.Content.Figures;

namespace Vesk.App.Showcase;

/// <summary>
/// Every figure at once, each going through its moves: the humanoids walk, run, shoot, swing,
/// throw, dance and cheer; the zombie shambles and swipes; the bosses stalk, attack and use their
/// skills; the pets trot, paddle and flap. Root motion is applied, and walkers turn in circles.
/// </summary>
public sealed class FigureShowcase : IShowcase
{
    public string SceneName => "figure-showcase";

    public void Build(Scene scene)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        camGo.transform.position = new Vector3(0f, 4.6f, -10.5f);
        camGo.transform.LookAt(new Vector3(0f, 1.5f, 2.8f));

        var sunGo = new GameObject("Sun");
        var sun = sunGo.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.intensity = 1.15f;
        sunGo.transform.rotation = Quat.Euler(50f, -35f, 0f);
        RenderSettings.sun = sun;

        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0f, -0.5f, 3f);
        // Centred at z 3 and 30 deep, the slab reaches from z -12 to 18, under all three rows; its
        // top is at y 0, where figures without a lift stand.
        ground.transform.localScale = new Vector3(40f, 1f, 30f);
        ground.AddComponent<MeshFilter>().sharedMesh = BoxMesh.Unit;
        ground.AddComponent<MeshRenderer>().sharedMaterial = new Material("Standard") { color = new Color(0.45f, 0.74f, 0.38f) };

        // Front row: the humanoids and the zombie.
        Actor(FigureKind.Male, -6.5f, 0f, Act.Walk);
        Actor(FigureKind.Female, -4.5f, 0f, Act.Run);
        Actor(FigureKind.Male, -2.5f, 0f, Act.Shoot);
        Actor(FigureKind.Female, -0.5f, 0f, Act.Stab);
        Actor(FigureKind.Male, 1.5f, 0f, Act.Throw);
        Actor(FigureKind.Female, 3.5f, 0f, Act.Dance);
        Actor(FigureKind.Male, 5.5f, 0f, Act.Cheer);
        Actor(FigureKind.Zombie, 7.5f, 0f, Act.Zombie);
        // Pets in front.
        Actor(FigureKind.PetGround, -3.5f, -3f, Act.Pet);
        Actor(FigureKind.PetWater, 0f, -3f, Act.Pet);
        // The last argument lifts the figure off the ground; the flying pet and the flying boss
        // use it.
        Actor(FigureKind.PetFlying, 3.5f, -3f, Act.Pet, 1.2f);
        // Back row: the bosses.
        Actor(FigureKind.BossGround, -7f, 7f, Act.BossGround);
        Actor(FigureKind.BossFlying, -2f, 7f, Act.BossFlying, 2.5f);
        Actor(FigureKind.BossMelee, 3f, 7f, Act.BossMelee);
        Actor(FigureKind.BossClown, 8f, 7f, Act.BossClown);
    }

    /// <summary>
    /// Selects a case in the Director's Start, in its Update, or in both. A new value needs at
    /// least one of them, or the figure is left in its Animator's default state.
    /// </summary>
    private enum Act { Walk, Run, Shoot, Stab, Throw, Dance, Cheer, Zombie, Pet, BossGround, BossFlying, BossMelee, BossClown }

    private static void Actor(FigureKind kind, float x, float z, Act act, float lift = 0f)
    {
        // Turns the figure about to face the camera and 20 degrees towards the middle: 200 degrees
        // for x -6.5, 180 for x 0 and 160 for x 5.5.
        var go = Templates.Load(Figure.PathOf(kind))!.Instantiate(new Vector3(x, lift, z), Quat.Euler(0f, 180f + 20f * MathF.Sign(-x), 0f));
        var d = go.AddComponent<Director>();
        // Set only after AddComponent has returned, so the Director reads it in Start; an Awake
        // could run too early to see it.
        d.act = act;
    }

    private sealed class Director : Behaviour
    {
        public Act act;
        private Animator _a = null!;
        private float _clock;
        /// <summary>
        /// No real beat is -1, so the first Update already counts as a change and plays beat 0.
        /// </summary>
        private int _beat = -1;

        protected override void Start()
        {
            _a = GetComponent<Animator>()!;
            // Cheer and BossFlying have no case here, as Update drives them from beat 0. Walk, Run
            // and Dance are the reverse: they are set once here and have no beat moves.
            switch (act)
            {
                case Act.Walk:
                    // With root motion the clip itself moves the figure forward; together with the
                    // steady turn in Update that makes the circle.
                    _a.applyRootMotion = true;
                    _a.SetFloat("Forward", 0.5f);
                    break;
                case Act.Run:
                    _a.applyRootMotion = true;
                    _a.SetFloat("Forward", 1f);
                    break;
                case Act.Shoot:
                    // Layer 1 gets full weight so that the pose played on it shows; Update later
                    // plays the shot on the same layer.
                    _a.SetLayerWeight(1, 1f);
                    _a.Play("idle_gun", 1);
                    _a.SetFloat("AttackSpeed", 1.2f);
                    break;
                case Act.Stab:
                    _a.SetLayerWeight(1, 1f);
                    _a.Play("idle_stabbing", 1);
                    _a.SetBool("Attacking", true);
                    break;
                case Act.Throw:
                    _a.SetLayerWeight(1, 1f);
                    _a.Play("idle_bomb", 1);
                    break;
                case Act.Dance: _a.Play("Dance"); break;
                case Act.Zombie: _a.SetBool("isMove", true); break;
                case Act.Pet: _a.SetFloat("Forward", 0.5f); break;
                case Act.BossGround or Act.BossClown or Act.BossMelee: _a.SetBool("IsMove", true); break;
            }
        }

        protected override void Update()
        {
            // The clock drives the beats only. The turning below uses the frame time: 40 degrees a
            // second closes a walker's circle in 9 seconds, 90 a runner's in 4.
            _clock += Time.deltaTime;
            // Walkers and runners go round in circles so they stay on screen.
            if (act is Act.Walk or Act.Run) transform.Rotate(0f, (act == Act.Walk ? 40f : 90f) * Time.deltaTime, 0f);
            // Whole beats since the start: 3.2 seconds gives beat 2. The moves below run once, on
            // the frame where the number changes; a very long frame can skip a beat.
            var beat = (int)(_clock / 1.5f);
            if (beat == _beat) return;
            _beat = beat;
            var odd = beat % 2 == 1;
            switch (act)
            {
                case Act.Shoot: _a.Play("atk_shot", 1, 0f); break;
                // Goes through 0, 1 and 2 and starts again, a new melee type each beat.
                case Act.Stab: _a.SetInteger("Melee_type", beat % 3); break;
                case Act.Throw: _a.SetBool("Attacking", true); break;
                // Restarted from the beginning on even beats, so every 3 seconds.
                case Act.Cheer: if (beat % 2 == 0) _a.Play("Cheer", 0, 0f); break;
                case Act.Zombie: if (odd) _a.SetTrigger("isAttack"); break;
                // Steps through 0, 0.5 and 1, then back to 0.
                case Act.Pet: _a.SetFloat("Forward", beat % 3 * 0.5f); break;
                case Act.BossGround:
                    // Odd beats attack: 1 gives Slash, 3 Bite, 5 Breath, then 7 Slash again. Even
                    // beats switch walking: on at 0, 4 and 8, off at 2 and 6.
                    if (odd) _a.SetTrigger(beat % 3 == 0 ? "Bite" : beat % 3 == 1 ? "Slash" : "Breath");
                    else _a.SetBool("IsMove", beat % 4 == 0);
                    break;
                case Act.BossFlying: _a.SetBool("IsAttack", odd); break;
                case Act.BossMelee:
                    // Attacks on odd beats and stops on even ones; beats 2, 6, 10 and so on also
                    // trigger the skill, once in 6 seconds. The clown below keeps the same rhythm
                    // with Spin.
                    if (odd) _a.SetBool("IsAttack", true);
                    else { _a.SetBool("IsAttack", false); if (beat % 4 == 2) _a.SetTrigger("IsSkill"); }
                    break;
                case Act.BossClown:
                    if (odd) _a.SetBool("IsAttack", true);
                    else { _a.SetBool("IsAttack", false); if (beat % 4 == 2) _a.SetTrigger("Spin"); }
                    break;
            }
        }

        // The clips' relay events land here, as they would on the game's relay components.
        public void StartThrowEvent()
        {
            Heard();
            // Ends the throw once the clip has reached its event; Update sets the flag again on
            // the next beat, which allows a new throw.
            _a.SetBool("Attacking", false);
        }

        public int eventsHeard;
        private void Heard() => eventsHeard++;
        /// <summary>
        /// From here down the handlers only count, and the index is ignored: the events need a
        /// receiver, but no damage or effect follows in this scene.
        /// </summary>
        public void StartDamageEvent(int index) => Heard();
        public void EndDamageEvent(int index) => Heard();
        public void EndAnimAttackMelee() => Heard();
        public void AnimAttackHitFrame() => Heard();
        public void AnimSkillHitFrame() => Heard();
        public void DoneAnimAttack() => Heard();
        public void DoneAnimHit() => Heard();
        public void DoneAnimSkill() => Heard();
        public void StartSlash() => Heard();
        public void StartBreath() => Heard();
        public void StartBite() => Heard();
        public void AnimAttackEnd() => Heard();
        public void AnimHitEnd() => Heard();
        public void AnimSkillEnd() => Heard();
        public void StartAttackAnim() => Heard();
        public void DoneAttackAnim() => Heard();
        public void StartSkillAnim() => Heard();
    }
}

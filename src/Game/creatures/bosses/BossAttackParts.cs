/*
 * Ties the animation events of two bosses to their hit boxes, particle effects and breath beam.
 * The components register callbacks on a relay in Start; after that the relay's start events
 * switch them on and its end events switch them off. The hit boxes also listen for the boss's
 * death, raised by BossController.RaiseBossDead. On contact a box filters the collider by layer,
 * looks up its receiver through CreatureLayers and sends damage that names no sender. Relay and
 * boss references must be set before Start runs, because a missing one is skipped and not looked
 * for again.
 */
using System.Collections;
using Engine;
using Vesk.Controller;
using Vesk.NPC;
using Vesk.NPC.Boss;

namespace Boss.NPC
{
    /// <summary>The clown boss's animator relay: its animation events raised as code events.</summary>
    public class TovrikClownAnim : Behaviour
    {
        public Animator? anim;
        public BossController? bossController;

        public event Action? DoneAnimAttackEvent, StartAnimSkillEvent, StartAnimAttackEvent, DoneAnimSkillEvent;

        public void StartAttackAnim() => StartAnimAttackEvent?.Invoke();
        public void DoneAttackAnim() => DoneAnimAttackEvent?.Invoke();
        public void StartSkillAnim() => StartAnimSkillEvent?.Invoke();
        public void DoneAnimSkill() => DoneAnimSkillEvent?.Invoke();

        public void RegisterAttackCallback(Action callback) => DoneAnimAttackEvent += callback;
        /// <summary>
        /// Adds to the same event as RegisterAttackCallback, so a callback passed to both runs
        /// twice per attack end.
        /// </summary>
        public void RegisterDoneAttackCallback(Action callback) => DoneAnimAttackEvent += callback;
        public void RegisterStartAttackCallback(Action callback) => StartAnimAttackEvent += callback;
        public void RegisterStartSkillCallback(Action callback) => StartAnimSkillEvent += callback;
        public void RegisterDoneSkillCallback(Action callback) => DoneAnimSkillEvent += callback;
    }

    /// <summary>The clown boss's effects: the spin on the skill start, the swing on the attack start.</summary>
    public class TovrikClownVfx : Behaviour
    {
        public ParticleSystem? vfxSkill, vfxAttack;
        public TovrikClownAnim? TovrikClownAnim;

        protected override void Start()
        {
            if (TovrikClownAnim == null) return;
            // The particle system is checked when the event fires, not at registration, so one
            // assigned after Start still plays.
            TovrikClownAnim.RegisterStartSkillCallback(() => { if (vfxSkill != null) vfxSkill.Play(); });
            TovrikClownAnim.RegisterStartAttackCallback(() => { if (vfxAttack != null) vfxAttack.Play(); });
        }
    }
}

namespace Npc.Boss
{
    /// <summary>The clown boss's grip hitbox: on from an attack's or skill's start to its end, off after death.</summary>
    public class TriggerAttackDame : Behaviour
    {
        public BoxCollider? boxCollider;
        public float forceShakeCam;
        public BossController? bossController;
        public global::Boss.NPC.TovrikClownAnim? TovrikClownAnim;
        public int damage = 30;

        protected override void Start()
        {
            if (boxCollider == null) boxCollider = GetComponent<BoxCollider>();
            // The box starts off, so touching the boss between attacks deals nothing.
            Switch(false);
            if (bossController != null) bossController.RegisterBossDeadCallback(() => Switch(false));
            var relay = TovrikClownAnim;
            if (relay == null) return;
            relay.RegisterStartSkillCallback(() => Switch(true));
            relay.RegisterStartAttackCallback(() => Switch(true));
            relay.RegisterDoneSkillCallback(() => Switch(false));
            relay.RegisterDoneAttackCallback(() => Switch(false));
        }

        private void Switch(bool on)
        {
            if (boxCollider == null) return;
            boxCollider.isTrigger = true;
            // Asking for "on" is refused once the boss is dead, so a start event that arrives late
            // from the animation cannot reopen the box.
            boxCollider.enabled = on && (bossController == null || !bossController.isDead);
        }

        protected override void OnTriggerEnter(Collider other)
        {
            // Zombies are left out, so a swing passes through colliders on the zombie layer.
            if (!CreatureLayers.IsHittable(other.gameObject.layer, includeZombies: false)) return;
            var receiver = CreatureLayers.ReceiverOf(other);
            // With a null sender, a boss that receives this books it as damage from others, since
            // PlayerRig.Contains returns false for null.
            if (receiver != null)
                receiver.AddDamage(new InforDamageRecieve(null, damage, other.transform.position, Vector3.Zero, forceShakeCam, VfxControl.TypeEffect.Blood), true);
        }
    }
}

/// <summary>A skill's hit volume on the ground boss: on from the breath or bite start to the skill's end, dealing the named skill's damage.</summary>
public class TriggerFxDamge : Behaviour
{
    public ShinSonicAnim? animSonic;
    /// <summary>
    /// True between Open and Close; OnTriggerEnter checks it in addition to the collider being
    /// enabled.
    /// </summary>
    public bool isPlayVfx;
    public BoxCollider? boxCollider;
    public BossSkillManager? bossSkillManager;
    public float forceShakeCam;
    public BossController? bossController;
    public GameObject? SkillFx;
    /// <summary>
    /// Key for looking up the damage in the skill manager; it does not choose which start event
    /// opens the volume.
    /// </summary>
    public string nameSkill = "";

    protected override void Start()
    {
        if (boxCollider == null) boxCollider = GetComponent<BoxCollider>();
        Switch(false);
        if (animSonic != null)
        {
            animSonic.RegisterStartBreathCallback(Open);
            animSonic.RegisterStartBiteCallback(Open);
            // The slash is a skill with a hit volume of its own; without this it would never deal its damage.
            animSonic.RegisterStartSlashCallback(Open);
            // The skill callback is the relay's end-of-skill signal, the same one on which
            // BossController clears isUsingSkill.
            animSonic.RegisterSkillCallback(Close);
        }
        if (bossController != null) bossController.RegisterBossDeadCallback(OnBossDead);
    }

    private void Open()
    {
        Switch(true);
        isPlayVfx = true;
    }

    private void Close()
    {
        Switch(false);
        isPlayVfx = false;
    }

    private void OnBossDead()
    {
        if (animSonic != null)
        {
            // The effects component is looked up on the relay's own object, so it has to sit there
            // to be stopped at death.
            var fx = animSonic.GetComponent<ShinSonicVfx>();
            if (fx != null) fx.StopVfx();
        }
        if (SkillFx != null) SkillFx.SetActive(false);
        Close();
    }

    private void Switch(bool on)
    {
        if (boxCollider == null) return;
        boxCollider.isTrigger = true;
        boxCollider.enabled = on;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!isPlayVfx || bossSkillManager == null) return;
        // Damage is read at the moment of contact, so a change to the skill's entry counts from
        // the next hit. A name the manager does not find deals nothing.
        var skill = bossSkillManager.Find(nameSkill);
        if (skill == null) return;
        if (!CreatureLayers.IsHittable(other.gameObject.layer, includeZombies: false)) return;
        var receiver = CreatureLayers.ReceiverOf(other);
        if (receiver != null)
            receiver.AddDamage(new InforDamageRecieve(null, skill.damage, transform.position, Vector3.Zero, forceShakeCam, VfxControl.TypeEffect.Blood), true);
    }
}

/// <summary>The ground boss's breath beam: shown 10 m long from the breath start to the skill's end, sweeping 60 degrees in 2 s.</summary>
public class SetBeam : Behaviour
{
    public GameObject? startBeam, endBeam;
    public LineRenderer? lineRenderer;
    public ShinSonicAnim? animSonic;
    public BossController? bossController;
    public float rotationSpeed = 30f;
    /// <summary>
    /// Fixed pitch in degrees; the sweep changes the yaw alone.
    /// </summary>
    public float angleX = 15f;
    /// <summary>
    /// Half the sweep: yaw runs from minus this to plus this. With 30 here and a rotationSpeed of
    /// 30, that is 60 degrees at 30 per second, or 2 seconds.
    /// </summary>
    public float targetAngle = 30f;

    private Routine? _sweep;

    protected override void Start()
    {
        if (lineRenderer != null) lineRenderer.positionCount = 2;
        EndBeam();
        transform.localEulerAngles = new Vector3(angleX, -targetAngle, 0f);
        if (animSonic == null) return;
        animSonic.RegisterStartBreathCallback(() =>
        {
            // Runs before StartRotation because it activates the beam objects: if the line
            // renderer shares this object, StartRotation would otherwise find it inactive and give
            // up.
            SetPosStartAndEndBeam(transform.position, transform.position + transform.forward * 10f);
            StartRotation();
        });
        animSonic.RegisterSkillCallback(() =>
        {
            EndBeam();
            transform.localEulerAngles = new Vector3(angleX, -targetAngle, 0f);
        });
    }

    public void SetPosStartAndEndBeam(Vector3 startPos, Vector3 endPos)
    {
        if (startBeam != null)
        {
            if (!startBeam.activeSelf) startBeam.SetActive(true);
            startBeam.transform.position = startPos;
        }
        if (endBeam != null)
        {
            if (!endBeam.activeSelf) endBeam.SetActive(true);
            endBeam.transform.position = endPos;
        }
        if (lineRenderer == null) return;
        if (!lineRenderer.gameObject.activeSelf) lineRenderer.gameObject.SetActive(true);
        // The line is drawn in its own object's space, so startPos and endPos place just the two
        // end objects. Its points stay at 0 and 2 along local z, and the world length follows from
        // that object's scale.
        lineRenderer.useWorldSpace = false;
        lineRenderer.SetPosition(0, Vector3.Zero);
        lineRenderer.SetPosition(1, new Vector3(0f, 0f, 2f));
    }

    public void EndBeam()
    {
        if (startBeam != null) startBeam.SetActive(false);
        if (endBeam != null) endBeam.SetActive(false);
        if (lineRenderer != null) lineRenderer.gameObject.SetActive(false);
        // Returns to the starting yaw so the next breath begins at the same edge.
        transform.localEulerAngles = new Vector3(angleX, -targetAngle, 0f);
    }

    public void StartRotation()
    {
        if (bossController == null || bossController.isDead || !gameObject.activeInHierarchy) return;
        // A sweep still running is stopped first; two at once would both write the rotation and
        // the beam would jump between them.
        StopRoutine(_sweep);
        _sweep = StartRoutine(RotateToTarget());
    }

    public IEnumerator RotateToTarget()
    {
        float yaw = -targetAngle;
        while (true)
        {
            // Scaled by frame time and capped at the target: at 30 degrees per second a 0.1 s
            // frame adds 3 degrees, and a step from 29 ends on 30, not 32. rotationSpeed must be
            // positive, or with a positive targetAngle the loop does not reach its end.
            yaw = MathF.Min(yaw + rotationSpeed * Time.deltaTime, targetAngle);
            transform.localEulerAngles = new Vector3(angleX, yaw, 0f);
            if (yaw >= targetAngle) break;
            yield return null;
        }
        _sweep = null;
    }

    protected override void OnDisable()
    {
        // Drops the handle along with the routine, so no stale sweep is kept when the object is
        // enabled again.
        StopRoutine(_sweep);
        _sweep = null;
    }
}

/// <summary>The ground boss's slash, bite and breath effects, started and stopped by its relay.</summary>
public class ShinSonicVfx : Behaviour
{
    public ParticleSystem? slashVfx, biteVfx, breathVfx;
    public ShinSonicAnim? ssAnim;

    protected override void Start()
    {
        if (ssAnim != null)
        {
            ssAnim.RegisterStartBiteCallback(PlayBiteVfx);
            ssAnim.RegisterStartSlashCallback(PlaySlashVfx);
            ssAnim.RegisterStartBreathCallback(PlayBreathVfx);
            // Both the skill end and the attack end stop the three effects together, whichever of
            // them was playing.
            ssAnim.RegisterSkillCallback(StopVfx);
            ssAnim.RegisterAttackCallback(StopVfx);
        }
        // Hides effects that were left active in the template until their first start event.
        StopVfx();
    }

    public void PlaySlashVfx() => Play(slashVfx);
    public void PlayBiteVfx() => Play(biteVfx);
    public void PlayBreathVfx() => Play(breathVfx);

    private static void Play(ParticleSystem? ps)
    {
        if (ps == null) return;
        // Stop leaves the object inactive, so it has to be activated before Play can show
        // anything.
        ps.gameObject.SetActive(true);
        ps.Play();
    }

    public void StopVfx()
    {
        Stop(slashVfx);
        Stop(biteVfx);
        Stop(breathVfx);
    }

    private static void Stop(ParticleSystem? ps)
    {
        if (ps == null) return;
        ps.Stop();
        // Deactivating the object removes particles still in flight at once, where Stop alone
        // would let them live out their time.
        ps.gameObject.SetActive(false);
    }
}

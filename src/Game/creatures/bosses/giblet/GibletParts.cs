/*
 * Ties the melee boss's blows to its animation. The relay sets animator parameters on request and
 * raises an event when one of its Anim methods is called; the hitbox subscribes to those events in
 * Start. A hit frame switches the fist collider on and notes whether an attack or a skill opened
 * it, and the matching done event switches it off. While it is on, a contact with a hittable body
 * outside the boss passes damage to that body's receiver.
 */
using Engine;
using Vesk.Controller;

namespace Vesk.NPC.Boss.Giblet
{
    /// <summary>The melee boss's animator relay: parameter steps, and its animation events raised as code events.</summary>
    public class GibletAnim : Behaviour
    {
        public const string P_MOVE = "IsMove", P_ATTACK = "IsAttack", P_DAMAGE = "IsDamage", P_DIE = "IsDie", P_SKILL = "IsSkill";

        public Animator? anim;

        public event Action? OnAttackHitFrame, OnAttackDone, OnSkillHitFrame, OnSkillDone, OnHitDone;

        /// <summary>
        /// Looked up on first use and then kept; while none is found, each access searches again,
        /// and the methods here do nothing on null.
        /// </summary>
        public Animator? GetAnim => anim != null ? anim : anim = GetComponent<Animator>();

        public void PlayAttack() { var a = GetAnim; if (a == null) return; a.SetBool(P_ATTACK, true); a.SetBool(P_MOVE, false); }
        public void PlayMove() { var a = GetAnim; if (a == null) return; a.SetBool(P_ATTACK, false); a.SetBool(P_MOVE, true); }
        public void PlayIdle() { var a = GetAnim; if (a == null) return; a.SetBool(P_MOVE, false); a.SetBool(P_ATTACK, false); }

        public void PlayHit()
        {
            var a = GetAnim;
            // A hit does not interrupt an attack in progress; otherwise the state starts from its
            // beginning, even if it is already playing.
            if (a != null && !a.GetBool(P_ATTACK)) a.Play("Hit", 0, 0f);
        }

        public void PlaySkill() => GetAnim?.SetTrigger(P_SKILL);

        public void PlayDie()
        {
            // Move and attack are cleared first, so neither bool is left on to compete with the
            // death trigger.
            PlayIdle();
            GetAnim?.SetTrigger(P_DIE);
        }

        public void ResetHit() => GetAnim?.SetBool(P_DAMAGE, false);

        public void AnimAttackHitFrame() => OnAttackHitFrame?.Invoke();

        public void AnimAttackEnd()
        {
            GetAnim?.SetBool(P_ATTACK, false);
            PlayIdle();
            // Raised last, after the bools are cleared: a subscriber that starts the next attack
            // from here does not have its P_ATTACK wiped.
            OnAttackDone?.Invoke();
        }

        public void AnimHitEnd()
        {
            GetAnim?.SetBool(P_DAMAGE, false);
            PlayIdle();
            OnHitDone?.Invoke();
        }

        public void AnimSkillHitFrame() => OnSkillHitFrame?.Invoke();

        public void AnimSkillEnd()
        {
            GetAnim?.Play("Idle", 0, 0f);
            OnSkillDone?.Invoke();
        }

        public void RegisterAttackDone(Action callback) => OnAttackDone += callback;
        public void RegisterSkillDone(Action callback) => OnSkillDone += callback;
        public void RegisterAttackHit(Action callback) => OnAttackHitFrame += callback;
        public void RegisterSkillHit(Action callback) => OnSkillHitFrame += callback;
    }

    /// <summary>The melee boss's fist hitbox: open from the hit frame to the end of an attack (30) or skill (60); off after death.</summary>
    public class GibletAttackHitbox : Behaviour
    {
        public GibletAnim? gibletAnim;
        public GibletController? gibletController;
        public Collider? hitCollider;
        public int attackDamage = 30;
        public int skillDamage = 60;
        public float forceShakeCam;
        public bool isSkillActive;

        protected override void Awake()
        {
            if (hitCollider == null) hitCollider = GetComponent<Collider>();
            if (hitCollider == null) return;
            hitCollider.isTrigger = true;
            // Closed from the start, so merely touching the fists does nothing before the first
            // hit frame.
            hitCollider.enabled = false;
        }

        protected override void Start()
        {
            if (gibletController != null) gibletController.RegisterDeadCallback(() => SetActive(false));
            if (gibletAnim == null) return;
            // The flag is set before the collider opens, so a contact reads the kind of blow that
            // opened it. Both hit frames set it anew, so it can stay as it is when a blow ends.
            gibletAnim.RegisterAttackHit(() => { isSkillActive = false; SetActive(true); });
            gibletAnim.RegisterAttackDone(() => SetActive(false));
            gibletAnim.RegisterSkillHit(() => { isSkillActive = true; SetActive(true); });
            gibletAnim.RegisterSkillDone(() => SetActive(false));
        }

        public void SetActive(bool on)
        {
            if (hitCollider != null) hitCollider.enabled = on;
        }

        protected override void OnTriggerEnter(Collider other)
        {
            if (hitCollider == null || !hitCollider.enabled) return;
            if (!CreatureLayers.IsHittable(other.gameObject.layer, includeZombies: true)) return;
            // The fists sit against the boss's own body, which is on the zombie layer too.
            if (gibletController != null && other.transform.IsChildOf(gibletController.transform)) return;
            var receiver = CreatureLayers.ReceiverOf(other);
            if (receiver == null) return;
            int damage = isSkillActive ? skillDamage : attackDamage;
            receiver.AddDamage(new InforDamageRecieve(null, damage, other.transform.position, Vector3.Zero, forceShakeCam, VfxControl.TypeEffect.Blood), true);
        }
    }
}

using Engine;

namespace Vesk.NPC.Boss
{
    /// <summary>A boss skill: the animator trigger that plays it (and that its hit volume looks for), its damage, cooldown and reach.</summary>
    public class BotSkillData
    {
        public string skillName = "";
        public int damage;
        public float cooldown;
        public float range;
        /// <summary>An effect template name; the skill's effects come from the boss's own parts.</summary>
        public string? effect;
    }

    /// <summary>The skills beside a boss: each with its own cooldown, the first ready one in range used.</summary>
    public class BossSkillManager : Behaviour
    {
        [Serializable]
        public class SkillStatus
        {
            public BotSkillData? skillData;
            public float nextUseTime;

            public bool isReady => Time.time >= nextUseTime;
        }

        public List<SkillStatus> skills = new();
        public Transform? currentTarget;
        public EntityMovementController? movementController;
        public EntityManager? entityManager;
        public ShinSonicAnim? animSonic;

        private BossController? _boss;

        protected override void Start()
        {
            if (movementController == null) movementController = GetComponent<EntityMovementController>();
            entityManager = EntityManager.Get;
            _boss = GetComponent<BossController>();
        }

        private BossController? Boss => _boss != null ? _boss : _boss = GetComponent<BossController>();

        public bool AreAllSkillsOnCooldown()
        {
            foreach (var s in skills) if (s.skillData != null && s.isReady) return false;
            return true;
        }

        public float GetMaxSkillRange()
        {
            float max = 0f;
            foreach (var s in skills) if (s.skillData != null) max = MathF.Max(max, s.skillData.range);
            return max;
        }

        /// <summary>The first listed skill that is ready and reaches the target is used.</summary>
        public bool TryUseSkill(Transform target)
        {
            currentTarget = target;
            float d = Vector3.Distance(transform.position, target.position);
            foreach (var s in skills)
            {
                var data = s.skillData;
                if (data == null || !s.isReady || data.range < d) continue;
                var boss = Boss;
                if (boss != null) boss.attackRange = data.range;
                UseSkill(s);
                return true;
            }
            return false;
        }

        public void UseSkill(SkillStatus skill)
        {
            var data = skill.skillData!;
            skill.nextUseTime = Time.time + data.cooldown;
            if (movementController != null) movementController.StopMovement();
            var boss = Boss;
            if (boss != null) boss.isUsingSkill = true;
            Log.Info("Using skill: " + data.skillName + " on target: " + (currentTarget != null ? currentTarget.gameObject.name : ""));
            PlaySkillAnimation(data.skillName);
        }

        public void PlaySkillAnimation(string skillName)
        {
            if (animSonic != null) animSonic.PlaySkill(skillName);
        }

        public bool isCurrentTargetPlayer()
        {
            var reg = EntityManager.Get;
            return reg != null && reg.playerTransform != null && currentTarget == reg.playerTransform;
        }

        /// <summary>The listed skill of a name, or none.</summary>
        public BotSkillData? Find(string? skillName)
        {
            foreach (var s in skills) if (s.skillData != null && s.skillData.skillName == skillName) return s.skillData;
            return null;
        }
    }
}

using Engine;
using Vesk.NPC.Boss;

namespace Vesk.NPC
{
    /// <summary>
    /// The designers' tuning of the creature templates (Data/Creatures/Creatures.json): bodies,
    /// health, speeds and the ranges that decide whether a creature can ever reach its target.
    /// A template whose ranges cannot meet is refused when the content loads, by name.
    /// </summary>
    public sealed class CreatureTuning
    {
        public List<CreatureKindTuning> creatures = new();
        public List<BotSkillData> skills = new();
        public RegistryTuning registry = new();
        /// <summary>Ready-made models builders choose from.</summary>
        public List<string> builderModels = new();
        /// <summary>Items a new wanderer may be handed (catalogue ids).</summary>
        public List<string> npcItems = new();

        public CreatureKindTuning? Find(string name)
        {
            foreach (var c in creatures) if (c.name == name) return c;
            return null;
        }

        public BotSkillData? Skill(string name)
        {
            foreach (var s in skills) if (s.skillName == name) return s;
            return null;
        }
    }

    public enum CreatureRole
    {
        Townsperson,
        Zombie,
        GroundBoss,
        MeleeBoss,
        ClownBoss,
        FlyingBoss,
        GroundPet,
        WaterPet,
        FlyingPet,
    }

    /// <summary>One template's numbers.</summary>
    public sealed class CreatureKindTuning
    {
        public string name = "";
        public CreatureRole role;
        /// <summary>The figure the template is built on ("Male", "Zombie", "BossGround" ...).</summary>
        public string figure = "";
        public float health = 100f;
        public float moveSpeed = 2f;
        public float mass = 1f;
        public float capsuleRadius = 0.3f;
        public float capsuleHeight = 1.8f;
        public float attackRange = 1f;
        /// <summary>Where the chase stops (zombies and bosses).</summary>
        public float attackStoppingDistance = 1.5f;
        /// <summary>Bosses back off from targets nearer than this.</summary>
        public float minAttackRange;
        public int damage;
        /// <summary>How far the swing or fist volume reaches in front of the body.</summary>
        public float hitReach;
        public float hpBarHeight = 2.1f;
        public List<string> skills = new();
        // Pets.
        public float speedRideMulti = 1f;
        public float deviationCamera = 1.6f;

        /// <summary>Why the template cannot work as tuned, or nothing.</summary>
        public IEnumerable<string> Problems(CreatureTuning all)
        {
            if (health <= 0f) yield return "health must be above 0";
            if (mass <= 0f) yield return "mass must be above 0";
            switch (role)
            {
                case CreatureRole.Zombie:
                    // The chase stops at the stop distance; an attack range inside it is never reached.
                    if (attackRange < attackStoppingDistance)
                        yield return $"attackRange {attackRange} lies inside the chase stop {attackStoppingDistance}";
                    if (hitReach < attackRange)
                        yield return $"the swing reaches {hitReach} m, short of attackRange {attackRange}";
                    break;
                case CreatureRole.GroundBoss:
                case CreatureRole.ClownBoss:
                    // A target nearer than the minimum makes the boss back off to minimum + 0.5.
                    if (minAttackRange > 0f && attackRange < minAttackRange + 0.5f)
                        yield return $"attackRange {attackRange} is short of the back-off point {minAttackRange + 0.5f}";
                    foreach (var s in skills)
                    {
                        var skill = all.Skill(s);
                        if (skill == null) yield return $"skill '{s}' is not listed";
                        else if (minAttackRange > 0f && skill.range < minAttackRange) yield return $"skill '{s}' reaches {skill.range}, inside the minimum {minAttackRange}";
                    }
                    break;
                case CreatureRole.MeleeBoss:
                    float reach = MathF.Max(attackRange, attackStoppingDistance);
                    if (minAttackRange > 0f && reach < minAttackRange + 0.5f)
                        yield return $"the attack window {minAttackRange} to {reach} does not hold the back-off point {minAttackRange + 0.5f}";
                    break;
            }
        }
    }

    /// <summary>Overrides of the registry's maxima.</summary>
    public sealed class RegistryTuning
    {
        public int maxNPCs = 10;
        public int maxZombies = 15;
        public int MaxPets = 15;
        public int MaxPetInWater = 15;
        public int maxNpcBuilding = 3;
        public int maxFlyingPets = 5;
        public int MaxBoss = 1;
    }
}

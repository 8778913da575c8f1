using Boss.NPC;
using Engine;
using Npc.Boss;
using Vesk.Content.Figures;
using Vesk.Item;
using Vesk.NPC;
using Vesk.NPC.Boss;
using Vesk.NPC.Boss.Giblet;
using Vesk.Utils;

namespace Vesk.Content.Creatures;

public sealed partial class CreatureContent
{
    /// <summary>Template paths tried for the flying boss's guns and rocket (the first registered is used).</summary>
    private static readonly string[] GunPaths = { "Items/minigun", "Items/rifle" };
    private static readonly string[] RocketPaths = { "Projectiles/rocket@rocket_launcher", "Projectiles/rocket" };

    private BossSkillManager Skills(GameObject root, CreatureKindTuning t, ShinSonicAnim? relay)
    {
        var skills = root.AddComponent<BossSkillManager>();
        skills.animSonic = relay;
        foreach (var name in t.skills)
        {
            var data = tuning.Skill(name);
            if (data != null) skills.skills.Add(new BossSkillManager.SkillStatus { skillData = data });
        }
        return skills;
    }

    private static SlashDamageBoss Slash(GameObject root, string slashSocket)
    {
        var slash = root.AddComponent<SlashDamageBoss>();
        var at = Socket(root, slashSocket) ?? root.transform;
        slash.vfx = EffectUnder(at, EffectSlash, Vector3.Zero);
        // The blocks in front of the boss, from knee to head height.
        for (int i = 0; i < 3; i++)
            slash.pointDame.Add(Child(root, "SlashPoint" + i, new Vector3(0f, 0.6f + i * 1.0f, 1.6f)).transform);
        return slash;
    }

    /// <summary>A boss that walks: the zombie's body and numbers with its minimum distance and walking speed.</summary>
    private static T WalkingBoss<T>(GameObject root, CreatureKindTuning t, FigureKind figure) where T : BossController, new()
    {
        var (body, _, _, receiver) = Body(root, t, figure, LayerItem.LAYER_ZOMBIE);
        var boss = root.AddComponent<T>();
        Arm(boss, root, t, receiver, body);
        boss.minAttackRange = t.minAttackRange;
        boss.originMoveSpeedBoss = (int)t.moveSpeed;
        return boss;
    }

    /// <summary>The boss animator relay and the skills it plays.</summary>
    private ShinSonicAnim SonicRelay(GameObject root, BossController boss, CreatureKindTuning t)
    {
        var relay = root.AddComponent<ShinSonicAnim>();
        relay.anim = boss.anim;
        boss.animSonic = relay;
        boss.skillManager = Skills(root, t, relay);
        return relay;
    }

    /// <summary>The ground boss: skills Bite, Slash and Breath with their hit volumes and effects, the breath beam, the stuck slash and the swing hitbox of its basic attack.</summary>
    private void BuildGroundBoss(GameObject root, CreatureKindTuning t, FigureKind figure)
    {
        var boss = WalkingBoss<BossController>(root, t, figure);
        var relay = SonicRelay(root, boss, t);
        boss.slashDamage = Slash(root, "SlashPoint");
        BasicSwing(root, t);
        var mouth = Socket(root, "Mouth") ?? root.transform;
        var vfx = root.AddComponent<ShinSonicVfx>();
        vfx.ssAnim = relay;
        vfx.biteVfx = EffectUnder(mouth, EffectBite, Vector3.Zero);
        vfx.breathVfx = EffectUnder(mouth, EffectBreath, Vector3.Zero);
        vfx.slashVfx = EffectUnder(Socket(root, "Claw_R") ?? root.transform, EffectSlash, Vector3.Zero);
        foreach (var s in boss.skillManager!.skills)
        {
            var data = s.skillData!;
            SkillVolume(root, boss, relay, data.skillName, data.range);
        }
        Beam(root, boss, relay, mouth);
        Sparks(root, boss, EffectSwingSparks);
        HpBar(root, boss, t.hpBarHeight);
    }

    /// <summary>A skill's hit volume in front of the boss reaching the skill's range.</summary>
    private static void SkillVolume(GameObject root, BossController boss, ShinSonicAnim relay, string skill, float range)
    {
        var box = HitBox(root, "Skill_" + skill, range, skill == "Breath" ? 3f : 2.4f, 2.5f, 0.2f);
        var volume = box.gameObject.AddComponent<TriggerFxDamge>();
        volume.boxCollider = box;
        volume.animSonic = relay;
        volume.bossController = boss;
        volume.bossSkillManager = boss.skillManager;
        volume.nameSkill = skill;
        volume.forceShakeCam = 0.3f;
    }

    private static void BasicSwing(GameObject root, CreatureKindTuning t)
    {
        var relay = root.AddComponent<EventAnimZombie>();
        var box = HitBox(root, "SwingHitbox", t.hitReach, 2.2f, 2.5f, 0.3f);
        var swing = box.gameObject.AddComponent<FxAttack>();
        swing.boxCollider = box;
        swing.eventAnimZombie = relay;
        swing.forceShakeCam = 0.35f;
    }

    /// <summary>The breath beam: two end markers and a line, tilted down, sweeping across in front of the mouth.</summary>
    private static void Beam(GameObject root, BossController boss, ShinSonicAnim relay, Transform mouth)
    {
        var pivot = new GameObject("BreathBeam");
        pivot.transform.SetParent(mouth, false);
        var beam = pivot.AddComponent<SetBeam>();
        beam.animSonic = relay;
        beam.bossController = boss;
        var lineGo = new GameObject("Line");
        lineGo.transform.SetParent(pivot.transform, false);
        var line = lineGo.AddComponent<LineRenderer>();
        line.startWidth = 0.6f;
        line.endWidth = 1.4f;
        line.startColor = new Color(1f, 0.85f, 0.3f, 0.9f);
        line.endColor = new Color(1f, 0.35f, 0.1f, 0.4f);
        line.material = EffectMaterial(true);
        lineGo.transform.localScale = new Vector3(1f, 1f, 5f);
        beam.lineRenderer = line;
        beam.startBeam = new GameObject("Start");
        beam.startBeam.transform.SetParent(pivot.transform, false);
        beam.endBeam = new GameObject("End");
        beam.endBeam.transform.SetParent(pivot.transform, false);
    }

    /// <summary>The melee boss: the one-swing boss with its fist hitboxes and stuck slash.</summary>
    private static void BuildMeleeBoss(GameObject root, CreatureKindTuning t, FigureKind figure)
    {
        var boss = WalkingBoss<GibletController>(root, t, figure);
        var relay = root.AddComponent<GibletAnim>();
        relay.anim = boss.anim;
        boss.gibletAnim = relay;
        boss.slashDamage = Slash(root, "SlashPoint");
        foreach (var (go, box) in SocketBoxes(root, new Vector3(1.1f, 1.1f, 1.1f), "Fist_L", "Fist_R"))
        {
            var hitbox = go.AddComponent<GibletAttackHitbox>();
            hitbox.hitCollider = box;
            hitbox.gibletAnim = relay;
            hitbox.gibletController = boss;
            hitbox.forceShakeCam = 0.35f;
        }
        Sparks(root, boss, EffectSwingSparks);
        HpBar(root, boss, t.hpBarHeight);
    }

    /// <summary>The clown: a ground boss with the spin skill, its own relay, grip hitboxes and effects.</summary>
    private void BuildClownBoss(GameObject root, CreatureKindTuning t, FigureKind figure)
    {
        var boss = WalkingBoss<BossController>(root, t, figure);
        SonicRelay(root, boss, t);
        var relay = root.AddComponent<TovrikClownAnim>();
        relay.anim = boss.anim;
        relay.bossController = boss;
        var vfx = root.AddComponent<TovrikClownVfx>();
        vfx.TovrikClownAnim = relay;
        vfx.vfxSkill = EffectUnder(root.transform, EffectSpin, new Vector3(0f, 1.2f, 0f));
        vfx.vfxAttack = EffectUnder(Socket(root, "Grip_R") ?? root.transform, EffectSwingSparks, Vector3.Zero);
        foreach (var (go, box) in SocketBoxes(root, new Vector3(1.4f, 1.4f, 1.4f), "Grip_L", "Grip_R"))
        {
            var hit = go.AddComponent<TriggerAttackDame>();
            hit.boxCollider = box;
            hit.bossController = boss;
            hit.TovrikClownAnim = relay;
            hit.forceShakeCam = 0.3f;
            if (t.damage > 0) hit.damage = t.damage;
        }
        Sparks(root, boss, EffectSwingSparks);
        HpBar(root, boss, t.hpBarHeight);
    }

    /// <summary>A box on each of the named sockets (the root where the figure lacks one), for hit volumes.</summary>
    private static IEnumerable<(GameObject go, BoxCollider box)> SocketBoxes(GameObject root, Vector3 size, params string[] sockets)
    {
        foreach (var name in sockets)
        {
            var go = new GameObject("Hitbox_" + name) { layer = root.layer };
            go.transform.SetParent(Socket(root, name) ?? root.transform, false);
            var box = go.AddComponent<BoxCollider>();
            box.size = size;
            yield return (go, box);
        }
    }

    /// <summary>The flying boss: moved by position on a kinematic body; guns on its gun mounts, rockets from its rocket mount.</summary>
    private static void BuildFlyingBoss(GameObject root, CreatureKindTuning t, FigureKind figure)
    {
        var (body, capsule, mover, receiver) = Body(root, t, figure, LayerItem.LAYER_ZOMBIE);
        body.isKinematic = true;
        capsule.isTrigger = true;
        mover.gravityMultiplier = 0f;
        var boss = root.AddComponent<FlyingBossController>();
        Arm(boss, root, t, receiver, body);
        var relay = root.AddComponent<ShinSonicAnim>();
        relay.anim = boss.anim;
        boss.animSonic = relay;
        boss.mini1 = Gun(root, "Gun_L");
        boss.mini2 = Gun(root, "Gun_R");
        var rocketAt = Socket(root, "RocketStart");
        boss.posStartRocket = rocketAt != null ? rocketAt.gameObject : null;
        foreach (var p in RocketPaths)
            if (Templates.TryLoad(p, out var rocket)) { boss.rocketTemplate = rocket; break; }
        HpBar(root, boss, t.hpBarHeight);
    }

    /// <summary>A gun on a mount, held as if by a character (no pick-up collider, no gravity), sending the boss as its shooter.</summary>
    private static GameObject? Gun(GameObject root, string mount)
    {
        var at = Socket(root, mount);
        if (at == null) return null;
        foreach (var path in GunPaths)
        {
            if (!Templates.TryLoad(path, out var template)) continue;
            var go = Instantiate(template, at);
            go.transform.localPosition = Vector3.Zero;
            go.transform.localRotation = Quaternion.Identity;
            var item = go.GetComponent<ItemCtr>();
            if (item != null)
            {
                item.canSelect = false;
                item.EquipItem(root, null);
            }
            return go;
        }
        return null;
    }

    private static GameObject Instantiate(Template t, Transform parent) => EngineObject.Instantiate(t, parent);
}

using Engine;
using Vesk.Character;
using Vesk.Content.Figures;
using Vesk.Controller;
using Vesk.Data;
using Vesk.NPC;
using Vesk.Utils;

namespace Vesk.Content.Creatures;

public sealed partial class CreatureContent
{
    private static readonly int[] BuildTurns = { 0, 90, 180, 270 };

    /// <summary>
    /// A townsperson: the humanoid on the "Npc" layer with its aim point, a pick-up trigger for
    /// weapons lying about, a builder part, random costume pieces of its gender and an HP bar.
    /// </summary>
    private static void BuildTownsperson(GameObject root, CreatureKindTuning t, FigureKind figure)
    {
        // The character figure of the player: attach points on its hand sockets and the throw-frame relay.
        var (_, _, _, receiver) = Body(root, t, figure, LayerItem.LAYER_NPC, Player.PlayerCharacters.Build);
        var npc = root.AddComponent<NPCController>();
        npc.damageReceiver = receiver;
        npc.health = t.health;
        npc.moveSpeed = t.moveSpeed;
        npc._crossHair = Child(root, "CrossHair", new Vector3(0f, 1.2f, 3f)).transform;
        root.AddComponent<PlayerCharacterEquipment>();
        var pickUp = root.AddComponent<SphereCollider>();
        pickUp.isTrigger = true;
        pickUp.radius = 0.7f;
        pickUp.center = new Vector3(0f, 0.6f, 0f);
        var builder = root.AddComponent<ModelAutoBuild>();
        builder.buildRotationDegrees = BuildTurns[Rand.Range(0, BuildTurns.Length)];
        npc.modelAutoBuild = builder;
        var fashion = root.AddComponent<NPCFashion>();
        fashion.modelNPC = root;
        // Each life draws its own pieces when it starts (a pooled townsperson starts over).
        fashion.drawForGender = figure == FigureKind.Female ? Gender_type.Female : Gender_type.Male;
        HpBar(root, npc, t.hpBarHeight);
    }

    /// <summary>
    /// A zombie on the "Zombie" layer: its relay, the swing hitbox reaching past its attack range,
    /// the hit sparks, the daylight burn and an HP bar.
    /// </summary>
    private static void BuildZombie(GameObject root, CreatureKindTuning t, FigureKind figure)
    {
        var (body, _, _, receiver) = Body(root, t, figure, LayerItem.LAYER_ZOMBIE);
        var zombie = root.AddComponent<ZombieController>();
        Arm(zombie, root, t, receiver, body);
        var relay = root.AddComponent<EventAnimZombie>();
        relay.anim = zombie.anim;
        var box = HitBox(root, "SwingHitbox", t.hitReach, 1.0f, 1.4f, 0.4f);
        var swing = box.gameObject.AddComponent<FxAttack>();
        swing.boxCollider = box;
        swing.eventAnimZombie = relay;
        swing.forceShakeCam = 0.2f;
        Sparks(root, zombie, EffectSwingSparks);
        HpBar(root, zombie, t.hpBarHeight);
    }

    /// <summary>What zombies and bosses share: their numbers, receiver, animator, body and the burn applier daylight uses.</summary>
    private static void Arm(ZombieController z, GameObject root, CreatureKindTuning t, DamageReceiver receiver, Rigidbody body)
    {
        z.damageReceiver = receiver;
        z.health = t.health;
        z.moveSpeed = t.moveSpeed;
        z.attackRange = t.attackRange;
        z.attackStoppingDistance = t.attackStoppingDistance;
        if (t.damage > 0) z.damageAmount = t.damage;
        z.anim = root.GetComponent<Animator>();
        z.rb = body;
        z.addDameOverTimeForFire = root.AddComponent<AddDameOverTimeForFire>();
    }

    private static void Sparks(GameObject root, ZombieController owner, string effect)
    {
        var fx = root.AddComponent<AttackVfxSpawner>();
        fx.owner = owner;
        fx.effectTemplate = Templates.Load(effect);
        // The effect faces away from the target, so it sits a step back along that facing: between the two.
        fx.localPositionOffset = new Vector3(0f, 1.1f, -0.9f);
    }
}

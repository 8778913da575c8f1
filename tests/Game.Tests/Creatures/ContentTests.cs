/*
 * Checks that the registered creature content holds together: templates build with the parts their
 * role needs, list entries have pictures, and impossible attack ranges are reported.
 * ContentModules.RegisterAll runs before CreatureContent.Register, whose result supplies the
 * tuning, the template paths and the builder models. The template and picture tests need a live
 * CreatureWorld, while the range test only calls Problems on a tuning object built in memory.
 */
using Engine;
using Vesk.Content.Creatures;
using Vesk.Item;
using Vesk.NPC;
using Vesk.NPC.Boss;
using Vesk.NPC.Boss.Giblet;

namespace Vesk.Tests.Creatures;

public class ContentTests
{
    [Fact]
    public void Every_creature_template_builds_on_its_figure_with_reachable_ranges()
    {
        using var w = new CreatureWorld();
        Vesk.Content.ContentModules.RegisterAll();
        var content = CreatureContent.Register();
        // Paths are looked up by creature name below, so each tuned creature needs a name and a
        // path of its own.
        Assert.Equal(content.tuning.creatures.Count, content.paths.Count);
        foreach (var kind in content.tuning.creatures)
        {
            var go = Templates.Load(content.paths[kind.name])!.Instantiate(new Vector3(0, FlatCreatureGenerator.Feet, 0));
            // One frame lets the new components finish their own start-up before they are
            // inspected.
            w.host.Step();
            Assert.NotNull(go.GetComponent<Animator>());
            Assert.NotNull(go.GetComponent<EntityMovementController>());
            // Pets are handled by the default branch. A new role without its own case is therefore
            // tested as a pet and fails for want of a PetCtr.
            switch (kind.role)
            {
                case CreatureRole.Townsperson:
                    Assert.NotNull(go.GetComponent<NPCController>()!._crossHair);
                    break;
                case CreatureRole.Zombie:
                    var z = go.GetComponent<ZombieController>()!;
                    // A zombie that stopped farther out than it can strike would stand there
                    // without attacking.
                    Assert.True(z.attackRange >= z.attackStoppingDistance);
                    Assert.NotNull(go.GetComponentInChildren<FxAttack>());
                    break;
                case CreatureRole.GroundBoss:
                    var b = go.GetComponent<BossController>()!;
                    // The order is part of the check, because a boss uses the first ready skill in
                    // the list that reaches its target.
                    Assert.Equal(["Bite", "Slash", "Breath"], b.skillManager!.skills.Select(s => s.skillData!.skillName));
                    Assert.Equal(3, go.GetComponentsInChildren<TriggerFxDamge>().Length);
                    break;
                case CreatureRole.MeleeBoss:
                    Assert.NotNull(go.GetComponent<GibletController>());
                    Assert.Equal(2, go.GetComponentsInChildren<GibletAttackHitbox>().Length);
                    break;
                case CreatureRole.ClownBoss:
                    Assert.Equal(2, go.GetComponentsInChildren<Npc.Boss.TriggerAttackDame>().Length);
                    break;
                case CreatureRole.FlyingBoss:
                    var flyer = go.GetComponent<FlyingBossController>()!;
                    Assert.NotNull(flyer.miniGun1Ctr);
                    Assert.NotNull(flyer.miniGun2Ctr);
                    Assert.NotNull(flyer.rocketTemplate);
                    break;
                default:
                    var pet = go.GetComponent<PetCtr>()!;
                    Assert.Equal(TypeItem.Animal, pet.data!.category);
                    Assert.Equal(ActionType.Ride, pet.data.actionType);
                    Assert.NotNull(pet.posHandle);
                    Assert.Equal(4, pet.statePets.Count);
                    break;
            }
            // Creatures are all built at the same point, so each is removed before the next one
            // arrives.
            EngineObject.Destroy(go);
        }
        Assert.All(content.builderModels, m => Assert.InRange(m.BlockCount, 1, 80));
    }

    /// <summary>
    /// Pictures are compared by their number of visible pixels, so two different drawings that
    /// happen to have equal counts would also fail. The total of 10 is fixed and must be changed
    /// when a creature or pet is added to the list.
    /// </summary>
    [Fact]
    public void Every_creature_and_pet_in_the_item_list_has_a_picture_of_its_own_figure()
    {
        using var w = new CreatureWorld();
        Vesk.Content.ContentModules.RegisterAll();
        var (creatures, pets) = CreatureCatalogue.Entries(CreatureContent.Register());
        var entries = creatures.Concat(pets).ToList();
        Assert.Equal(10, entries.Count);
        Assert.All(entries, e => Assert.NotNull(e.icon));
        // Pictures differ by figure: two kinds drawn alike would mean the figure was not read.
        Assert.Equal(entries.Count, entries.Select(e => ((Texture2D)e.icon!.texture!).GetPixels32().Count(p => p.a > 0)).Distinct().Count());
    }

    /// <summary>
    /// The zombie reaches 1 m but stops at 1.5 m. The ground boss retreats half a metre past its
    /// minimum, to 2.5 m, where its 2 m range falls short. The melee boss reaches 1 m but may not
    /// attack nearer than 2 m, so no distance suits it.
    /// </summary>
    [Theory]
    [InlineData(CreatureRole.Zombie, 1f, 1.5f, 0f, 2.4f, "inside the chase stop")]
    [InlineData(CreatureRole.GroundBoss, 2f, 1.5f, 2f, 3f, "back-off point")]
    [InlineData(CreatureRole.MeleeBoss, 1f, 1.5f, 2f, 3f, "attack window")]
    public void Ranges_that_cannot_meet_are_named(CreatureRole role, float range, float stop, float min, float reach, string why)
    {
        var t = new CreatureKindTuning { name = "Bad", role = role, attackRange = range, attackStoppingDistance = stop, minAttackRange = min, hitReach = reach };
        // One message containing the phrase is enough, so the same tuning may report further
        // problems without failing the test.
        Assert.Contains(t.Problems(new CreatureTuning()), p => p.Contains(why, StringComparison.Ordinal));
    }
}

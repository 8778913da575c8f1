/*
 * Registers the templates of melee weapons. RegisterMelee builds a single weapon from its model,
 * records the blade segments and wires what its class needs; a TwoBlade goes to RegisterTwinBlades
 * instead. That method registers two blade templates first and then the set, which loads them by
 * path as its child prefabs and carries a slash of its own. The segments come from point names in
 * the model, so a model decides how many a weapon has.
 */
using Engine;
using Vesk.Helper;
using Vesk.Item;

namespace Vesk.Content.Items;

internal static partial class ItemTemplates
{
    public const string MeleeState = "idle_stabbing";

    private static void RegisterMelee(TemplateDesc desc)
    {
        var type = ClassOf(desc, typeof(ItemCtr));
        var kit = ModelOf(desc);
        var binder = Binder(desc, type);
        if (type == typeof(TwoBlade))
        {
            RegisterTwinBlades(desc, kit, binder);
            return;
        }
        Templates.Register(ItemPrefix + desc.id, root =>
        {
            var melee = Add<MeleeCtr>(root, type);
            var parts = ItemBody(root, kit, melee, desc.id);
            melee.nameAnim = MeleeState;
            // The second pair is for models with two blades; AddSegment skips it when the points
            // are absent.
            AddSegment(melee, parts, "BladeStart", "BladeEnd");
            AddSegment(melee, parts, "BladeStart1", "BladeEnd1");
            switch (melee)
            {
                case ChainsawCtr saw:
                    saw.animator = ItemAnimations.Attach(root, kit, parts, "Chainsaw");
                    break;
                case ZoraVizLightsaber saber:
                    saber.model = parts["Spin"];
                    // Each blade gets a trigger on its own transform, so the hit zones move with
                    // the model. "Spin", "Blade0" and "Blade1" must exist, or the lookups throw.
                    foreach (var blade in new[] { "Blade0", "Blade1" })
                    {
                        var t = parts[blade];
                        var box = t.gameObject.AddComponent<BoxCollider>();
                        box.isTrigger = true;
                        box.size = new Vector3(0.12f, 0.7f, 0.12f);
                        saber.triggerDamage.Add(t.gameObject.AddComponent<TriggerDamageObject>());
                    }
                    break;
                case TitanGaultnet fist:
                    fist.body = parts["Fist"];
                    // Gives null if the detecting collider is not a box.
                    fist.box = melee.colliderDetect as BoxCollider;
                    break;
            }
            binder.Apply(melee);
        });
    }

    /// <summary>
    /// Adds a segment if both ends exist; a start without its end adds nothing and raises no error.
    /// </summary>
    private static void AddSegment(MeleeCtr melee, Dictionary<string, Transform> parts, string start, string end)
    {
        if (parts.TryGetValue(start, out var a) && parts.TryGetValue(end, out var b))
            melee.infers.Add(new MeleeCtr.InforMeleeAttack(a, b));
    }

    /// <summary>The set and its two blades (window 0 in the right hand, 1 in the left); the first blade's windows also slash.</summary>
    private static void RegisterTwinBlades(TemplateDesc desc, ModelKit kit, FieldBinder binder)
    {
        var bladeKit = ItemModels.Get("twin_blade");
        for (int i = 0; i < 2; i++)
        {
            // The callback runs later and would see the loop variable's final value, 2, which
            // would put both blades in the left hand. This copy keeps 0 and 1 apart.
            int index = i;
            Templates.Register(ItemPrefix + desc.id + "_blade" + i, root =>
            {
                var blade = root.AddComponent<StabbingCtr>();
                var parts = ItemBody(root, bladeKit, blade, desc.id);
                blade.indexItem = index;
                blade.attach_slot = index == 0 ? Attach_slot.Hand_R : Attach_slot.Hand_L;
                blade.nameAnim = MeleeState;
                // No binder runs on the blades, so these values are set here; the description's
                // fields go to the set alone.
                blade.dame = 18;
                blade.forceShakeCam = 0.15f;
                // Get returns null and logs a warning if the sound is not in the data.
                blade.itemSound = ItemSoundBank.Get("swing");
                AddSegment(blade, parts, "BladeStart", "BladeEnd");
            });
        }
        Templates.Register(ItemPrefix + desc.id, root =>
        {
            var set = root.AddComponent<TwoBlade>();
            var parts = ItemBody(root, kit, set, desc.id);
            // The set takes no hand itself, because its two blades take the right and the left.
            set.attach_slot = Attach_slot.None;
            set.nameAnim = MeleeState;
            set.model = parts[ModelKit.Root].gameObject;
            // The paths must match those registered in the loop above, and the order puts the
            // right-hand blade first.
            set.listItemChildPrefab.Add(Templates.Load(ItemPrefix + desc.id + "_blade0")!);
            set.listItemChildPrefab.Add(Templates.Load(ItemPrefix + desc.id + "_blade1")!);
            var slashGo = new GameObject("Slash");
            slashGo.transform.SetParent(root.transform, false);
            var slash = slashGo.AddComponent<SlashDamage>();
            slash.vfx = Effect("slash", slashGo.transform, new Vector3(0f, 0f, 1f));
            var centre = new GameObject("SlashCentre").transform;
            centre.SetParent(slashGo.transform, false);
            centre.localPosition = new Vector3(0f, 0f, 1.5f);
            slash.pointDamageGO = centre;
            // Three points in a row, at x = -1, 0 and 1 and 1.8 ahead of the root, lie slightly
            // beyond the centre point at 1.5.
            foreach (var x in new[] { -1f, 0f, 1f })
            {
                var p = new GameObject("SlashPoint").transform;
                p.SetParent(slashGo.transform, false);
                p.localPosition = new Vector3(x, 0f, 1.8f);
                slash.pointDame.Add(p);
            }
            slash.damage = 20;
            slash.forceShakeCam = 0.3f;
            set.slash = slash;
            binder.Apply(set);
        });
    }
}

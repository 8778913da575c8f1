using Engine;
using Vesk.Content.Figures;
using Vesk.Item;
using Vesk.Item.Pet;
using Vesk.NPC;
using Vesk.Utils;

namespace Vesk.Content.Creatures;

public sealed partial class CreatureContent
{
    /// <summary>
    /// A pet on the "Item" layer: the item base with its rideable catalogue entry, the four states,
    /// the mover link and animator wrapper, the seat the rider sits on; a water pet swims, a
    /// flying pet keeps to the air.
    /// </summary>
    private static void BuildPet(GameObject root, CreatureKindTuning t, FigureKind figure)
    {
        var (body, capsule, mover, receiver) = Body(root, t, figure, LayerItem.LAYER_ITEM);
        var pet = root.AddComponent<PetCtr>();
        pet.data = PetEntry(t.name);
        pet.durability = t.health;
        pet.damageReceiver = receiver;
        pet.rig = body;
        pet.colliderDetect = capsule;
        pet.speed_ride_multi = t.speedRideMulti;
        pet.deviation_camera = t.deviationCamera;
        pet.posHandle = Socket(root, "Seat");
        var link = root.AddComponent<PetMovement>();
        link.ctr = pet;
        link.entityMove = mover;
        pet.movement = link;
        pet.petAnimation = root.AddComponent<PetAnimation>();
        root.AddComponent<PetStateIdle>();
        root.AddComponent<PetStateMove>();
        root.AddComponent<PetStateRun>();
        root.AddComponent<PetStateDie>();
        switch (t.role)
        {
            case CreatureRole.WaterPet:
                mover.avoidWater = false;
                mover.canMoveUnderwater = true;
                break;
            case CreatureRole.FlyingPet:
                pet.is_flying = true;
                root.AddComponent<FlyingPetController>();
                break;
        }
    }

    private static readonly Dictionary<string, ItemSO> s_petEntries = new(StringComparer.Ordinal);

    /// <summary>The catalogue entry of a pet: an animal the player may ride.</summary>
    public static ItemSO PetEntry(string name)
    {
        if (s_petEntries.TryGetValue(name, out var e)) return e;
        e = new ItemSO { id = PetId(name), prefabPath = PathOf(name), category = TypeItem.Animal, actionType = ActionType.Ride, lockType = LockType.Free };
        s_petEntries[name] = e;
        return e;
    }

    public static string PetId(string name) => "pet_" + name.Replace("Pet", "", StringComparison.Ordinal).ToLowerInvariant();
}

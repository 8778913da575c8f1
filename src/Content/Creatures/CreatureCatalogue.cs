using Vesk.Content.Figures;
using Vesk.Content.Items;
using Vesk.Controller;
using Vesk.Data;
using Vesk.Item;
using Vesk.NPC;

namespace Vesk.Content.Creatures;

/// <summary>
/// The creatures' entries of the item catalogue: townspeople, zombies and bosses the player can
/// place (after the items), and the pets, which are items one rides.
/// </summary>
public static class CreatureCatalogue
{
    /// <summary>The entries of every template that passed its checks, creatures first then pets.</summary>
    public static (List<ItemSO> creatures, List<ItemSO> pets) Entries(CreatureContent content)
    {
        var creatures = new List<ItemSO>();
        var pets = new List<ItemSO>();
        foreach (var kind in content.tuning.creatures)
        {
            if (!content.paths.TryGetValue(kind.name, out var path)) continue;
            ItemSO entry;
            switch (kind.role)
            {
                case CreatureRole.Townsperson:
                    creatures.Add(entry = Entry("npc_" + kind.figure.ToLowerInvariant(), path, TypeItem.Npc));
                    break;
                case CreatureRole.Zombie:
                    creatures.Add(entry = Entry("zombie", path, TypeItem.Npc));
                    break;
                case CreatureRole.GroundBoss or CreatureRole.MeleeBoss or CreatureRole.ClownBoss or CreatureRole.FlyingBoss:
                    creatures.Add(entry = Entry("boss_" + kind.name.Replace("Boss", "", StringComparison.Ordinal).ToLowerInvariant(), path, TypeItem.Boss));
                    break;
                default:
                    pets.Add(entry = CreatureContent.PetEntry(kind.name));
                    break;
            }
            if (entry.icon == null && Enum.TryParse<FigureKind>(kind.figure, out var figure))
                entry.icon = ItemIcons.Icon(Figure.Layout(figure));
        }
        return (creatures, pets);
    }

    private static ItemSO Entry(string id, string path, TypeItem category) =>
        new() { id = id, prefabPath = path, category = category, lockType = LockType.Free, offsetSpawn = 1f };

    /// <summary>Adds the entries to the default data's lists, each id once (the game scene is entered again and again).</summary>
    public static void AddTo(DataDefaultSO? defaults, CreatureContent content)
    {
        if (defaults == null) return;
        var (creatures, pets) = Entries(content);
        AddMissing(defaults.lstItemBotDefault, creatures);
        AddMissing(defaults.lstItemDefault, pets);
    }

    private static void AddMissing(List<ItemSO> into, List<ItemSO> entries)
    {
        foreach (var e in entries)
            if (!into.Exists(x => x.id == e.id)) into.Add(e);
    }
}

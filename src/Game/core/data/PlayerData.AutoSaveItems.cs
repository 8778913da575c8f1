/*
 * Copies inventory amounts into a world record, either the auto-save's or that of a given map
 * type. Both paths turn each entry into a stock key with BlockKey and skip entries that give none.
 * Only records in memory change here, so the caller has to save the player record.
 */
using Vesk.Utils;
using Voxels;

namespace Vesk
{
    public sealed partial class PlayerData
    {
        /// <summary>The stock key of an inventory item: its title, or its name when it has none.</summary>
        private static string? BlockKey(in InventoryItem entry) =>
            entry.item == null ? null : string.IsNullOrEmpty(entry.item.title) ? entry.item.name : entry.item.title;

        public void CreativeModeAutoSaveData(string id_world_map, List<InventoryItem> items, string screenshot)
        {
            // When the auto-save itself is being played, its own id arrives here; swapping in the
            // stored id_worldmap stops the record from pointing at itself.
            if (id_world_map == GameConstants.ID_CREATIVE_AUTOSAVE && creativeAutoSave != null)
                id_world_map = creativeAutoSave.id_worldmap ?? id_world_map;
            // Has to run before the loop, which relies on creativeAutoSave being set.
            CreativeModeCreateAutoSave(id_world_map, screenshot);
            foreach (var entry in items)
            {
                var key = BlockKey(entry);
                if (!string.IsNullOrEmpty(key))
                    creativeAutoSave!.UpdateBlockRemainAutoSave(key, entry.quantity);
            }
        }

        public void CreativeModeManualSaveData(Data.MapType mapType, List<InventoryItem> items, string screenshot, float time_date)
        {
            var world = GetWorldMapData(mapType);
            if (world == null)
                return;
            world.time_create = DateTime.Now.Ticks;
            world.current_time_date = time_date;
            foreach (var entry in items)
            {
                var key = BlockKey(entry);
                if (!string.IsNullOrEmpty(key))
                    world.UpdateBlockRemainAutoSave(key, entry.quantity);
            }
        }
    }
}

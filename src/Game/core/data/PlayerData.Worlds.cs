/*
 * Manages the creative world records, one per map type, and the map slots that can be opened.
 * current_map_type picks the record that GetWorldMapData returns to the code for blocks and
 * models. Creating a world in an occupied slot first removes the old world through
 * RemoveWorldMapCreative, which also clears references to it and deletes its file. Slot changes
 * save at once, while world changes leave saving to the caller.
 */
using System.Globalization;
using Vesk.Data;
using Vesk.Utils;

namespace Vesk
{
    public sealed partial class PlayerData
    {
        public void SetCurrentMapType(MapType mapType) => current_map_type = mapType;

        public bool IsMapSlotUnlocked(int slotIndex) =>
            slotIndex is 0 or 1 || (unlockedMapSlots != null && unlockedMapSlots.Contains(slotIndex));

        public void AddNewMapSlot()
        {
            unlockedMapSlots ??= new List<int>();
            createdMapSlots ??= new List<int>();
            // Slots 0 and 1 are open from the start, so numbering goes on from 2: with slots 2 and
            // 3 unlocked, the next is 2 + 2 = 4. Until that one is unlocked, further calls find
            // the same number and stop.
            var slot = unlockedMapSlots.Count + 2;
            if (createdMapSlots.Contains(slot))
                return;
            createdMapSlots.Add(slot);
            Save();
        }

        public void UnlockMapSlot(int slotIndex)
        {
            unlockedMapSlots ??= new List<int>();
            // Slots 0 and 1 must stay out of the list, because AddNewMapSlot derives the next
            // number from its count.
            if (slotIndex <= 1 || unlockedMapSlots.Contains(slotIndex))
                return;
            unlockedMapSlots.Add(slotIndex);
            Save();
        }

        /// <summary>Makes a world record in the slot of its type and returns its id. Nothing is written.</summary>
        public string CreateWorldMapCreativeMode(string worldName, MapType mapType)
        {
            var id = "creative_" + GameUtils.GenerateUniqueID(7, 11);
            var world = new WorldMapData
            {
                id = id,
                path_file = GameUtils.GetFullByFilename(id),
                world_name = worldName,
                world_display = worldName,
                map_type = mapType,
                time_create = DateTime.Now.Ticks,
            };
            worldMapCreative ??= new Dictionary<MapType, WorldMapData>();
            // Counts before the replaced world is removed, so that one is included. With one other
            // world named Home, the new one is displayed as Home(1), while world_name stays Home.
            var sameName = 0;
            foreach (var other in worldMapCreative.Values)
                if (other != null && other.world_name == worldName)
                    sameName++;
            if (sameName > 0)
                world.world_display = string.Format(CultureInfo.InvariantCulture, "{0}({1})", worldName, sameName);
            // The world this one replaces goes as a deleted one does, its file with it: nothing else could reach that file.
            if (worldMapCreative.TryGetValue(mapType, out var replaced) && !string.IsNullOrWhiteSpace(replaced?.id))
                RemoveWorldMapCreative(replaced.id);
            // Must follow the removal, which finds the old record by its id; storing first would
            // overwrite that record and leave its file behind.
            worldMapCreative[mapType] = world;
            return id;
        }

        /// <summary>
        /// A copy of the values, so worlds can be removed while a caller walks the list.
        /// </summary>
        public List<WorldMapData> GetListCreativeMap() =>
            worldMapCreative == null ? new List<WorldMapData>() : new List<WorldMapData>(worldMapCreative.Values);

        public WorldMapData? GetWorldMapData() => GetWorldMapData(current_map_type);

        public WorldMapData? GetWorldMapData(MapType world) =>
            worldMapCreative != null && worldMapCreative.TryGetValue(world, out var data) ? data : null;

        /// <summary>
        /// Deletes a world: its record leaves the map slots (and the auto-save record when that saved it)
        /// and its world file is removed. The caller writes the player record afterwards.
        /// </summary>
        public void RemoveWorldMapCreative(string id)
        {
            if (string.IsNullOrWhiteSpace(id) || worldMapCreative == null)
                return;
            WorldMapData? removed = null;
            foreach (var pair in worldMapCreative)
            {
                if (pair.Value != null && pair.Value.id == id)
                {
                    removed = pair.Value;
                    // Leaving the loop right after the removal means the changed dictionary is not
                    // enumerated further.
                    worldMapCreative.Remove(pair.Key);
                    break;
                }
            }
            // An id that no slot holds stops here, before any reference is cleared or file
            // deleted.
            if (removed == null)
                return;
            if (creativeAutoSave != null && creativeAutoSave.id_worldmap == id)
                creativeAutoSave = null;
            // An empty current id makes BlockGuards refuse block reads and changes until another
            // world is chosen.
            if (current_creative_world_id == id)
                current_creative_world_id = string.Empty;
            GameUtils.DeleteWorldFile(id);
        }

        /// <summary>
        /// Drops only the record; no world file is deleted here.
        /// </summary>
        public void RemoveCreativeAutoSave() => creativeAutoSave = null;
    }
}

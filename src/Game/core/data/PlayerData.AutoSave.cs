/*
 * Keeps the one auto-save world record, which names the world it stands for in id_worldmap: the
 * first call builds it under a fixed id, and later calls re-point it.
 */
using Vesk.Data;
using Vesk.Utils;

namespace Vesk
{
    public sealed partial class PlayerData
    {
        public const string AutoSaveDisplayName = "Auto save";

        /// <summary>Makes the auto-save world record, or renews it. Screenshots are not kept.</summary>
        public void CreativeModeCreateAutoSave(string id_world_map, string screenshot)
        {
            // Renewing in place keeps the block amounts already stored in the record; a new object
            // would start without them.
            if (creativeAutoSave != null)
            {
                creativeAutoSave.id_worldmap = id_world_map;
                creativeAutoSave.time_create = DateTime.Now.Ticks;
                return;
            }
            creativeAutoSave = new WorldMapData
            {
                id = GameConstants.ID_CREATIVE_AUTOSAVE,
                id_worldmap = id_world_map,
                path_file = GameUtils.GetFullByFilename(GameConstants.ID_CREATIVE_AUTOSAVE),
                world_name = AutoSaveDisplayName,
                world_display = AutoSaveDisplayName,
                time_create = DateTime.Now.Ticks,
            };
        }
    }
}

/*
 * Reads and changes the block stocks of the creative world being played. Lookups by block id first
 * pass BlockGuards, so a blank block id or no current world gives null or no change. Changes go to
 * the world record of current_map_type.
 */
using Vesk.Data;
using Vesk.Utils;

namespace Vesk
{
    public sealed partial class PlayerData
    {
        private bool BlockGuards(string? id) =>
            !string.IsNullOrWhiteSpace(current_creative_world_id) && !string.IsNullOrWhiteSpace(id);

        public BlockData? CreativeGetBlockData(string? id)
        {
            if (!BlockGuards(id))
                return null;
            // The auto-save record lies outside the map slots, so GetWorldMapData cannot find it.
            if (current_creative_world_id == GameConstants.ID_CREATIVE_AUTOSAVE)
                return creativeAutoSave?.GetBlockData(id!);
            return GetWorldMapData()?.GetBlockData(id!);
        }

        public void UpdateBlockDataCreativeMode(string? id, float quanlity)
        {
            if (!BlockGuards(id))
                return;
            GetWorldMapData()?.UpdateBlockRemain(id!, quanlity, true);
        }

        public BlockData? SetTimeRefillBlockCreativeMode(string? id, bool clear_refill)
        {
            if (!BlockGuards(id))
                return null;
            var world = GetWorldMapData();
            if (world != null)
            {
                if (clear_refill)
                    world.ClearRefill(id!);
                else
                    world.UpdateBlockRemain(id!, 0f, true);
            }
            return CreativeGetBlockData(id);
        }

        /// <summary>
        /// A missing record or dictionary gives a new empty one; entries added to that one are not
        /// kept.
        /// </summary>
        public Dictionary<string, BlockData> GetBlockWorld(MapType world) =>
            GetWorldMapData(world)?.blocks ?? new Dictionary<string, BlockData>();
    }
}

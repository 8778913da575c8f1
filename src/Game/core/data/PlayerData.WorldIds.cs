using Engine;
using Vesk.Utils;
using Voxels;

namespace Vesk
{
    public sealed partial class PlayerData
    {
        /// <summary>
        /// Gives a fresh id to every world record whose id cannot name its world file (nil, empty,
        /// not a plain id) or is shared with another record: such a world could not be played,
        /// saved or deleted. No file is lost: no world file can exist under such an id, and the
        /// first of two records sharing an id keeps it.
        /// </summary>
        private void FixWorldIds()
        {
            if (worldMapCreative == null)
                return;
            var taken = new HashSet<string>(StringComparer.Ordinal);
            foreach (var world in worldMapCreative.Values)
            {
                if (world == null)
                    continue;
                if (world.id != null && VoxelEnvironment.IsValidSaveFilename(world.id) && taken.Add(world.id))
                    continue;
                var old = world.id;
                string fresh;
                do
                    fresh = "creative_" + GameUtils.GenerateUniqueID(7, 11);
                while (!taken.Add(fresh));
                world.id = fresh;
                world.path_file = GameUtils.GetFullByFilename(fresh);
                if (creativeAutoSave != null && old != null && !VoxelEnvironment.IsValidSaveFilename(old) && creativeAutoSave.id_worldmap == old)
                    creativeAutoSave.id_worldmap = fresh;
                Log.Warning("[PlayerData] The world '" + (world.world_display ?? world.world_name) + "' had the unusable id '" + (old ?? "nil") + "'; it is now '" + fresh + "'.");
            }
        }
    }
}

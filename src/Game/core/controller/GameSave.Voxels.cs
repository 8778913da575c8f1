/*
 * Saves the open voxel environment under the world's id, leaving worldOpen untouched when there is
 * none.
 */
using Engine;
using Voxels;

namespace Vesk.Controller
{
    public sealed partial class GameSave
    {
        static partial void SaveOpenWorld(string id, ref bool worldOpen)
        {
            var environment = VoxelEnvironment.instance;
            if (environment == null)
                return;
            // Set before writing, so after a failed write SaveFileManual still goes on to the
            // player's record.
            worldOpen = true;
            if (!environment.SaveGameBinary(id))
                Log.Error("[GameSave] The world '" + id + "' could not be written.");
        }
    }
}

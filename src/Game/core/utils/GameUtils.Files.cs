using Engine;

namespace Vesk.Utils
{
    public static partial class GameUtils
    {
        /// <summary>Folder of the world files under the persistent data folder.</summary>
        public const string WorldFolderName = "SavedWorlds";

        public static string WorldFolder => Path.Combine(Application.persistentDataPath, WorldFolderName);

        /// <summary>The world file path of a world id; the world folder is created when missing.</summary>
        public static string GetFullByFilename(string fileName)
        {
            var folder = WorldFolder;
            Directory.CreateDirectory(folder);
            return folder + "/" + fileName + GameConstants.SAVEGAMEDATA_EXTENSION;
        }

        /// <summary>Removes a deleted world's file. The id must be a plain file name: it comes from the save file.</summary>
        public static void DeleteWorldFile(string worldId)
        {
            if (!SaveTool.IsValidFilename(worldId + GameConstants.SAVEGAMEDATA_EXTENSION))
            {
                Log.Warning("[GameUtils] Refusing to delete the world file of the id '" + worldId + "'.");
                return;
            }
            var path = Path.Combine(WorldFolder, worldId + GameConstants.SAVEGAMEDATA_EXTENSION);
            try
            {
                if (File.Exists(path))
                    File.Delete(path);
            }
            catch (Exception e)
            {
                Log.Error("[GameUtils] Could not delete the world file '" + path + "': " + e.Message);
            }
        }
    }
}

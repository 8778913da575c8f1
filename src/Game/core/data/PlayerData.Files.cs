/*
 * Loads, saves, creates and deletes the player record. player_data holds the live record and
 * file_loaded its name without extension, and the two are meant to change together. LoadLast takes
 * the stored name, reuses a live record or reads the file, and falls back to a new game. A record
 * read from a file or newly made goes through FixData before it is handed out.
 */
using Vesk.Utils;

namespace Vesk
{
    public sealed partial class PlayerData
    {
        public const string DefaultSaveName = "tumblehold";

        /// <summary>Name (without extension) of the file the live record belongs to.</summary>
        public static string file_loaded = DefaultSaveName;

        /// <summary>The live record of the run.</summary>
        public static PlayerData? player_data;

        public static PlayerData? Get => player_data;

        public void Save() => Save(file_loaded, this);

        /// <summary>
        /// Makes the given record and name the live ones before writing, so later calls of the
        /// parameterless Save go to the same file. An empty name or null record changes nothing.
        /// </summary>
        public static void Save(string? filename, PlayerData? data)
        {
            if (string.IsNullOrEmpty(filename) || data == null)
                return;
            data.filename = filename;
            data.version = Engine.Application.version;
            player_data = data;
            file_loaded = filename;
            SaveTool.SaveFile(filename + extension, data);
            SetLastSave(filename);
        }

        public static void SetLastSave(string? filename)
        {
            // An invalid name leaves the previously stored one in place.
            if (SaveTool.IsValidFilename(filename))
                Engine.Prefs.SetString(PlayerPrefsKey.LAST_SAVE, filename!);
        }

        /// <summary>
        /// The stored name of the last save, or the default name. The preference file can be edited by
        /// hand, so a value that is not a plain file name falls back to the default instead of steering
        /// reads and writes elsewhere.
        /// </summary>
        public static string GetLastSave()
        {
            var name = Engine.Prefs.GetString(PlayerPrefsKey.LAST_SAVE, string.Empty);
            if (string.IsNullOrEmpty(name))
                return DefaultSaveName;
            // Tested with the extension as well, because the joined name is what reaches SaveTool.
            if (!SaveTool.IsValidFilename(name) || !SaveTool.IsValidFilename(name + extension))
            {
                Engine.Log.Warning("[SaveTool] Ignoring stored save name '" + name + "': not a plain file name.");
                return DefaultSaveName;
            }
            return name;
        }

        public static PlayerData? Load(string filename)
        {
            // A live record under the same name is returned without reading the file, which keeps
            // its unsaved changes.
            if (player_data == null || file_loaded != filename)
            {
                player_data = SaveTool.LoadFile<PlayerData>(filename + extension);
                if (player_data != null)
                {
                    file_loaded = filename;
                    player_data.FixData();
                }
            }
            return player_data;
        }

        public static PlayerData AutoLoad(string filename)
        {
            // Any live record is kept, whatever its name; filename counts only when none is
            // loaded.
            if (player_data == null)
                Load(filename);
            return player_data ?? NewGame(filename);
        }

        public static PlayerData LoadLast() => AutoLoad(GetLastSave());

        public static PlayerData NewGame(string filename)
        {
            file_loaded = filename;
            var data = new PlayerData(filename);
            data.FixData();
            player_data = data;
            return data;
        }

        public static PlayerData NewGame() => NewGame(GetLastSave());

        public static bool HasSave(string filename) => SaveTool.DoesFileExist(filename + extension);

        public static bool HasLastSave() => HasSave(GetLastSave());

        public static void Delete(string filename)
        {
            // Swapping in a fresh record keeps a later Save from writing the deleted data back.
            if (file_loaded == filename)
            {
                var data = new PlayerData(filename);
                data.FixData();
                player_data = data;
            }
            SaveTool.DeleteFile(filename + extension);
        }

        public static void Unload()
        {
            player_data = null;
            // With the name empty, Save on a record someone still holds returns without writing.
            file_loaded = string.Empty;
        }

        public static bool IsLoaded() => player_data != null && !string.IsNullOrEmpty(file_loaded);

        /// <summary>
        /// Save stamps the version, so this is true only for a record last stamped by the same
        /// application version.
        /// </summary>
        public bool IsVersionValid() => version == Engine.Application.version;
    }
}

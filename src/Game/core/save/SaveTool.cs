using System.Globalization;
using MessagePack;
using Engine;
using Vesk.Save;

namespace Vesk
{
    /// <summary>
    /// Writes and reads one record as a file in the persistent data folder. Nothing throws out of
    /// here: failures are logged and turn into nothing written or no record read.
    /// </summary>
    public static class SaveTool
    {
        // Characters no platform accepts in a file name (the union, so a save made on one system
        // stays valid on another), plus the control characters.
        private static readonly char[] ForbiddenChars = BuildForbidden();

        private static char[] BuildForbidden()
        {
            var set = new HashSet<char>(Path.GetInvalidFileNameChars()) { '/', '\\', ':', '*', '?', '"', '<', '>', '|' };
            for (var c = 0; c < 32; c++)
                set.Add((char)c);
            return set.ToArray();
        }

        public static string DataFolder => Application.persistentDataPath;

        /// <summary>
        /// A player file is a few kilobytes; one past this is damaged, and is kept aside unread
        /// rather than loaded whole into memory.
        /// </summary>
        public const long MaxFileBytes = 64L << 20;

        /// <summary>
        /// A plain file name that stays inside the data folder: no separators, no "..", no forbidden
        /// characters, and short enough that its temporary and kept-aside names fit the file system.
        /// </summary>
        public static bool IsValidFilename(string? filename)
        {
            if (string.IsNullOrWhiteSpace(filename) || !AtomicFile.NameFits(filename))
                return false;
            if (filename.IndexOfAny(ForbiddenChars) >= 0 || filename.Contains("..", StringComparison.Ordinal) || filename == ".")
                return false;
            try
            {
                var folder = Path.GetFullPath(DataFolder);
                var full = Path.GetFullPath(Path.Combine(folder, filename));
                return string.Equals(Path.GetDirectoryName(full), folder.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal);
            }
            catch (Exception)
            {
                return false;
            }
        }

        public static string PathOf(string filename) => Path.Combine(DataFolder, filename);

        public static void SaveFile<T>(string filename, T data)
        {
            if (!IsValidFilename(filename))
            {
                Log.Error("[SaveTool] Invalid filename provided: '" + filename + "'. Save operation aborted.");
                return;
            }
            if (Vesk.Data.DataHealth.Refuse("[SaveTool] Saving '" + filename + "'"))
                return;
            try
            {
                var bytes = MessagePackSerializer.Serialize(data, SaveFormat.Options);
                // Written beside the target and moved into place: a failed write never leaves half a file.
                AtomicFile.WriteAllBytes(PathOf(filename), bytes);
                Log.Info(string.Format(CultureInfo.InvariantCulture, "[SaveTool] Saved: '{0}' ({1} bytes)", filename, bytes.Length));
            }
            catch (Exception e)
            {
                Log.Error("[SaveTool] Error Saving: " + e.Message);
            }
        }

        public static T? LoadFile<T>(string filename) where T : class
        {
            if (!IsValidFilename(filename) || !File.Exists(PathOf(filename)))
            {
                // A missing file is the normal first launch; only a bad name is worth a warning.
                var line = "[SaveTool] File '" + filename + "' not found or invalid filename. Returning null.";
                if (IsValidFilename(filename))
                    Log.Info(line);
                else
                    Log.Warning(line);
                return null;
            }
            var path = PathOf(filename);
            byte[] bytes;
            try
            {
                var size = new FileInfo(path).Length;
                if (size > MaxFileBytes)
                {
                    Log.Error(string.Format(CultureInfo.InvariantCulture, "[SaveTool] '{0}' is {1} bytes, more than a save can be; not read.", filename, size));
                    MoveAside(filename);
                    return null;
                }
                bytes = File.ReadAllBytes(path);
            }
            catch (Exception e)
            {
                Log.Error("[SaveTool] Could not read '" + filename + "': " + e.Message);
                MoveAside(filename);
                return null;
            }
            try
            {
                var result = MessagePackSerializer.Deserialize<T>(bytes, SaveFormat.Options, out var read);
                if (read != bytes.Length)
                    throw new MessagePackSerializationException("trailing bytes after the record");
                Log.Info("[SaveTool] Loaded MessagePack save");
                return result;
            }
            catch (Exception e)
            {
                Log.Warning("[SaveTool] MessagePack load failed, trying the legacy reader: " + (e.InnerException?.Message ?? e.Message));
            }
            T? legacy;
            try
            {
                using var stream = new MemoryStream(bytes, writable: false);
                legacy = LegacySaveReader.Read<T>(stream);
            }
            catch (Exception e)
            {
                Log.Error("[SaveTool] Legacy load failed: " + e.Message);
                MoveAside(filename);
                return null;
            }
            Log.Info("[SaveTool] Loaded legacy save '" + filename + "'");
            KeepLegacyCopy(path, bytes);
            SaveFile(filename, legacy);
            Log.Info("[SaveTool] Re-saved in MessagePack format");
            return legacy;
        }

        /// <summary>
        /// The former file stays beside the converted one, under a name of its own (a later
        /// conversion never replaces it), so a conversion can never cost the old save.
        /// </summary>
        private static void KeepLegacyCopy(string path, byte[] bytes)
        {
            try
            {
                AtomicFile.CopyAside(path, bytes, "legacy");
            }
            catch (Exception e)
            {
                Log.Warning("[SaveTool] Could not keep a copy of the legacy save: " + e.Message);
            }
        }

        /// <summary>
        /// Keeps an unreadable file under a new name so that the next save (of a fresh game) cannot
        /// overwrite what may still be recovered by hand.
        /// </summary>
        internal static string? MoveAside(string filename)
        {
            var path = PathOf(filename);
            try
            {
                var aside = AtomicFile.MoveAside(path, "bad");
                Log.Warning("[SaveTool] Kept the unreadable file as '" + Path.GetFileName(aside) + "'.");
                return aside;
            }
            catch (Exception e)
            {
                Log.Error("[SaveTool] Could not move the unreadable file '" + filename + "' aside: " + e.Message);
                return null;
            }
        }

        public static bool DoesFileExist(string filename) => IsValidFilename(filename) && File.Exists(PathOf(filename));

        public static void DeleteFile(string filename)
        {
            if (!DoesFileExist(filename))
            {
                Log.Warning("[SaveTool] Attempted to delete '" + filename + "', but it does not exist.");
                return;
            }
            try
            {
                File.Delete(PathOf(filename));
                Log.Info("[SaveTool] Deleted '" + filename + "'.");
            }
            catch (Exception e)
            {
                Log.Error("[SaveTool] Error Deleting: " + e.Message);
            }
        }

        public static List<string> GetAllSave(string? extension)
        {
            var names = new List<string>();
            try
            {
                if (Directory.Exists(DataFolder))
                {
                    foreach (var file in Directory.EnumerateFiles(DataFolder))
                    {
                        var name = Path.GetFileName(file);
                        if ((string.IsNullOrEmpty(extension) || name.EndsWith(extension, StringComparison.OrdinalIgnoreCase)) && !names.Contains(name))
                            names.Add(name);
                    }
                }
            }
            catch (Exception e)
            {
                Log.Error("[SaveTool] Error listing saves: " + e.Message);
            }
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[SaveTool] Found {0} save files with extension '{1}'.", names.Count, extension));
            return names;
        }
    }
}

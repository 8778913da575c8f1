using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Stored preferences: text, int and float values by key, kept in "prefs.json" in the data folder.
/// Save writes a temporary file and moves it into place, so a crash never leaves half a file.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";

    private static readonly object s_lock = new();
    private static Dictionary<string, string>? s_strings;
    private static Dictionary<string, int>? s_ints;
    private static Dictionary<string, float>? s_floats;
    private static bool s_dirty;
    private static string? s_loadedFrom;

    public static string FilePath => Path.Combine(Application.persistentDataPath, FileName);

    private static void EnsureLoaded()
    {
        string path = FilePath;
        if (s_strings is not null && s_loadedFrom == path) return;
        s_strings = new(StringComparer.Ordinal);
        s_ints = new(StringComparer.Ordinal);
        s_floats = new(StringComparer.Ordinal);
        s_loadedFrom = path;
        s_dirty = false;
        if (!File.Exists(path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject;
            if (root is null) throw new JsonException("not an object");
            if (root["string"] is JsonObject so)
                foreach (var kv in so) if (kv.Value is JsonValue v && v.TryGetValue(out string? sv)) s_strings[kv.Key] = sv;
            if (root["int"] is JsonObject io)
                foreach (var kv in io) if (kv.Value is JsonValue v && v.TryGetValue(out int iv)) s_ints[kv.Key] = iv;
            if (root["float"] is JsonObject fo)
                foreach (var kv in fo) if (kv.Value is JsonValue v && v.TryGetValue(out float fv)) s_floats[kv.Key] = fv;
        }
        catch (Exception e)
        {
            // Keep the unreadable file for inspection and start with empty preferences.
            string aside = path + ".bad";
            try { File.Move(path, aside, true); } catch (IOException) { }
            Log.Warning($"[Prefs] '{path}' could not be read ({e.Message}); moved to '{aside}'.");
        }
    }

    public static void SetString(string key, string value)
    {
        lock (s_lock) { EnsureLoaded(); s_strings![key] = value ?? ""; s_dirty = true; }
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (s_lock) { EnsureLoaded(); return s_strings!.TryGetValue(key, out var v) ? v : defaultValue; }
    }

    public static void SetInt(string key, int value)
    {
        lock (s_lock) { EnsureLoaded(); s_ints![key] = value; s_dirty = true; }
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (s_lock) { EnsureLoaded(); return s_ints!.TryGetValue(key, out var v) ? v : defaultValue; }
    }

    public static void SetFloat(string key, float value)
    {
        lock (s_lock) { EnsureLoaded(); s_floats![key] = value; s_dirty = true; }
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (s_lock) { EnsureLoaded(); return s_floats!.TryGetValue(key, out var v) ? v : defaultValue; }
    }

    public static bool HasKey(string key)
    {
        lock (s_lock) { EnsureLoaded(); return s_strings!.ContainsKey(key) || s_ints!.ContainsKey(key) || s_floats!.ContainsKey(key); }
    }

    public static void DeleteKey(string key)
    {
        lock (s_lock)
        {
            EnsureLoaded();
            s_dirty |= s_strings!.Remove(key) | s_ints!.Remove(key) | s_floats!.Remove(key);
        }
    }

    public static void DeleteAll()
    {
        lock (s_lock)
        {
            EnsureLoaded();
            s_strings!.Clear(); s_ints!.Clear(); s_floats!.Clear();
            s_dirty = true;
        }
    }

    /// <summary>Writes the preferences if anything changed; returns false (and logs) on failure.</summary>
    public static bool Save()
    {
        lock (s_lock)
        {
            if (s_strings is null || !s_dirty) return true;
            var root = new JsonObject
            {
                ["string"] = ToObject(s_strings, v => JsonValue.Create(v)),
                ["int"] = ToObject(s_ints!, v => JsonValue.Create(v)),
                ["float"] = ToObject(s_floats!, v => JsonValue.Create(v)),
            };
            string path = s_loadedFrom!;
            try
            {
                AtomicFile.WriteAllText(path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
                s_dirty = false;
                return true;
            }
            catch (Exception e)
            {
                Log.Error($"[Prefs] Could not save '{path}': {e.Message}");
                return false;
            }
        }
    }

    private static JsonObject ToObject<T>(Dictionary<string, T> d, Func<T, JsonNode?> make)
    {
        var o = new JsonObject();
        foreach (var kv in d.OrderBy(k => k.Key, StringComparer.Ordinal)) o[kv.Key] = make(kv.Value);
        return o;
    }

    /// <summary>Forgets the in-memory copy so the next read loads the file again (tests, data-folder moves).</summary>
    public static void Reload()
    {
        lock (s_lock) { s_strings = null; s_ints = null; s_floats = null; s_loadedFrom = null; s_dirty = false; }
    }

    internal static string Describe() => string.Create(CultureInfo.InvariantCulture, $"{s_strings?.Count ?? 0} strings");
}

/// <summary>Writes files through a temporary file in the same folder and a move into place.</summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        string tmp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(tmp, path, true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (IOException) { }
            throw;
        }
    }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));
}

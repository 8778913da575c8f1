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
                foreach (var kv in fo)
                {
                    // A number too large for a float (1e400) reads as infinity; only finite values are kept.
                    if (kv.Value is JsonValue v && v.TryGetValue(out float fv) && float.IsFinite(fv)) s_floats[kv.Key] = fv;
                    else Log.Warning($"[Prefs] Ignoring the preference '{kv.Key}': not a finite number.");
                }
        }
        catch (Exception e)
        {
            // Keep the unreadable file for inspection (under a name never reused) and start with empty preferences.
            try
            {
                string aside = AtomicFile.MoveAside(path, "bad");
                Log.Warning($"[Prefs] '{path}' could not be read ({e.Message}); kept as '{Path.GetFileName(aside)}'.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"[Prefs] '{path}' could not be read ({e.Message}) nor moved aside ({moveError.Message}).");
            }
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

    /// <summary>Stores a finite value; NaN or an infinity is refused (logged) and the old value kept, since the file cannot hold it.</summary>
    public static void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning($"[Prefs] Refused {value} for '{key}': only finite numbers are stored.");
            return;
        }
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
                // Finite values only, so one bad number can never block every later write.
                ["float"] = ToObject(s_floats!, v => float.IsFinite(v) ? JsonValue.Create(v) : null),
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
        foreach (var kv in d.OrderBy(k => k.Key, StringComparer.Ordinal))
            if (make(kv.Value) is { } node) o[kv.Key] = node;
        return o;
    }

    /// <summary>Forgets the in-memory copy so the next read loads the file again (tests, data-folder moves).</summary>
    public static void Reload()
    {
        lock (s_lock) { s_strings = null; s_ints = null; s_floats = null; s_loadedFrom = null; s_dirty = false; }
    }

    internal static string Describe() => string.Create(CultureInfo.InvariantCulture, $"{s_strings?.Count ?? 0} strings");
}

using System.Text.Json;
using Engine;

namespace Services;

/// <summary>
/// The services' own settings, from <c>&lt;data&gt;/services/services.json</c> (defaults in code; a bad
/// file is logged and the defaults used). The keys are configuration: never logged nor written elsewhere.
/// </summary>
public sealed class ServiceSettings
{
    public const string FileName = "services.json";

    /// <summary>The attribution service's developer key.</summary>
    public string attributionDevKey { get; set; } = "VeskHouseAttrib2026Key";
    public string attributionAppId { get; set; } = "";

    public static ServiceSettings Load(string? path = null)
    {
        path ??= Path.Combine(Application.persistentDataPath, "services", FileName);
        try
        {
            if (!File.Exists(path)) return new ServiceSettings();
            var s = JsonSerializer.Deserialize<ServiceSettings>(File.ReadAllText(path), new JsonSerializerOptions { PropertyNameCaseInsensitive = true, AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip });
            return s ?? new ServiceSettings();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"[Services] {FileName} is not usable ({e.GetType().Name}); using the defaults.");
            return new ServiceSettings();
        }
    }

    /// <summary>The machine's two-letter region from its locale settings; "ZZ" when unknown.</summary>
    public static string DeviceRegion()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = Environment.GetEnvironmentVariable(name);
            if (string.IsNullOrEmpty(v)) continue;
            var us = v.IndexOf('_');
            if (us < 0 || v.Length < us + 3) continue;
            var code = v.Substring(us + 1, 2);
            if (char.IsAsciiLetter(code[0]) && char.IsAsciiLetter(code[1])) return code.ToUpperInvariant();
        }
        return "ZZ";
    }
}

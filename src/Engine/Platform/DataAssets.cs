using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Engine;

/// <summary>A data asset that is missing or does not read as its type.</summary>
public sealed class DataAssetException : Exception
{
    public DataAssetException(string assetName, string message, Exception? inner = null)
        : base($"Data asset '{assetName}': {message}", inner)
    {
        AssetName = assetName;
        Problem = message;
    }

    public string AssetName { get; }

    /// <summary>What is wrong, without the asset's name.</summary>
    public string Problem { get; }
}

/// <summary>A data asset that failed its load or its checks, and what is wrong with it.</summary>
public readonly record struct DataAssetFailure(string AssetName, string Problem);

/// <summary>Assets that check themselves after loading; throw to reject.</summary>
public interface IValidatedAsset
{
    void Validate(string assetName);
}

/// <summary>
/// Designers' data assets: JSON files under Root ("Data" beside the executable), loaded by name
/// ("Items/Catalogue" reads Data/Items/Catalogue.json) and cached. References between assets are
/// names, resolved with Load.
/// </summary>
public static class DataAssets
{
    private static readonly ConcurrentDictionary<(string, Type), object> s_cache = new();
    // Assets being read on worker threads; their first Load takes the result.
    private static readonly ConcurrentDictionary<(string, Type), Task<object>> s_readingAhead = new();
    private static readonly object s_failureLock = new();
    private static readonly List<DataAssetFailure> s_failures = new();
    private static readonly HashSet<DataAssetFailure> s_logged = new();

    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "Data");

    public static JsonSerializerOptions JsonOptions { get; } = CreateOptions();

    /// <summary>The options asset files are read with: a member the type does not have (a misspelt
    /// field) is an error, not silently dropped.</summary>
    private static volatile JsonSerializerOptions s_strictOptions = new(JsonOptions)
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };
    private static readonly object s_optionsLock = new();

    /// <summary>
    /// Reading metadata made at compile time (a source-generated context) for some asset types,
    /// tried before reflection: the same options and rules, without reflection's first-use cost.
    /// </summary>
    public static void AddTypeInfo(IJsonTypeInfoResolver resolver)
    {
        lock (s_optionsLock)
        {
            var current = s_strictOptions;
            s_strictOptions = new JsonSerializerOptions(current)
            {
                TypeInfoResolver = JsonTypeInfoResolver.Combine(resolver, current.TypeInfoResolver ?? new DefaultJsonTypeInfoResolver()),
            };
        }
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            PropertyNameCaseInsensitive = false,
            NumberHandling = JsonNumberHandling.AllowReadingFromString,
            WriteIndented = true,
        };
        o.Converters.Add(new JsonStringEnumConverter());
        o.Converters.Add(new ColorJsonConverter());
        o.Converters.Add(new Vector3JsonConverter());
        o.Converters.Add(new Vector2JsonConverter());
        return o;
    }

    /// <summary>Registers an asset made in code; it wins over a file of the same name.</summary>
    public static void Register<T>(string name, T asset) where T : class => s_cache[(name, typeof(T))] = asset;

    public static bool Exists(string name) => File.Exists(PathOf(name));

    public static string PathOf(string name) => Path.Combine(Root, name.Replace('/', Path.DirectorySeparatorChar) + ".json");

    /// <summary>
    /// Starts reading an asset on a worker thread, so the start-up's first <see cref="Load{T}"/> of
    /// it finds it parsed (the first read of a type is the costly part). Failures stay with that
    /// Load: it records and throws them on its own thread, in its own order.
    /// </summary>
    public static void ReadAhead(string name, Type type)
    {
        var key = (name, type);
        if (s_cache.ContainsKey(key) || s_readingAhead.ContainsKey(key)) return;
        s_readingAhead.TryAdd(key, Task.Run(() => Parse(name, type)));
    }

    /// <summary>Loads (once) and returns the asset; throws DataAssetException naming it when missing or malformed.</summary>
    public static T Load<T>(string name) where T : class
    {
        if (s_cache.TryGetValue((name, typeof(T)), out var cached)) return (T)cached;
        T asset;
        try { asset = s_readingAhead.TryRemove((name, typeof(T)), out var reading) ? (T)reading.GetAwaiter().GetResult() : Parse<T>(name); }
        catch (DataAssetException e)
        {
            RecordFailure(name, e.Problem);
            throw;
        }
        s_cache[(name, typeof(T))] = asset;
        return asset;
    }

    /// <summary>
    /// Every asset that failed to load or was reported damaged by the code that builds on it, in
    /// the order found. The game names them on screen and stays out of worlds while any exist.
    /// </summary>
    public static IReadOnlyList<DataAssetFailure> Failures
    {
        get { lock (s_failureLock) return s_failures.ToArray(); }
    }

    public static bool HasFailures
    {
        get { lock (s_failureLock) return s_failures.Count > 0; }
    }

    /// <summary>Raised (on the reporting thread) when an asset is first found damaged.</summary>
    public static event Action<DataAssetFailure>? FailureFound;

    /// <summary>
    /// Marks an asset as damaged: its content loaded but fails a check of the code that uses it
    /// (an unknown block name, a value out of range). Logged as an error; one entry per problem.
    /// </summary>
    public static void ReportProblem(string assetName, string problem)
    {
        Log.Error($"Data asset '{assetName}': {problem}");
        RecordFailure(assetName, problem);
    }

    /// <summary>
    /// Records a load or check failure caught by a caller that carries on without the asset (a
    /// content module at start): logged once, and named in the failures like every other.
    /// </summary>
    public static void ReportFailure(DataAssetException e)
    {
        var failure = new DataAssetFailure(e.AssetName, e.Problem);
        bool first;
        lock (s_failureLock) first = s_logged.Add(failure);
        if (first) Log.Error(e.Message);
        RecordFailure(e.AssetName, e.Problem);
    }

    private static void RecordFailure(string assetName, string message)
    {
        var failure = new DataAssetFailure(assetName, message);
        lock (s_failureLock)
        {
            if (s_failures.Contains(failure)) return;
            s_failures.Add(failure);
        }
        FailureFound?.Invoke(failure);
    }

    /// <summary>Like Load, but logs the problem and returns false instead of throwing.</summary>
    public static bool TryLoad<T>(string name, out T asset) where T : class
    {
        try
        {
            asset = Load<T>(name);
            return true;
        }
        catch (DataAssetException e)
        {
            Log.Error(e.Message);
            asset = null!;
            return false;
        }
    }

    /// <summary>Reads every asset of a folder ("Items" → Data/Items/*.json), ordered by name.</summary>
    public static List<(string name, T asset)> LoadFolder<T>(string folder) where T : class
    {
        var result = new List<(string, T)>();
        string dir = Path.Combine(Root, folder.Replace('/', Path.DirectorySeparatorChar));
        if (!Directory.Exists(dir)) return result;
        foreach (var file in Directory.GetFiles(dir, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            string name = folder.TrimEnd('/') + "/" + Path.GetFileNameWithoutExtension(file);
            result.Add((name, Load<T>(name)));
        }
        return result;
    }

    public static T Parse<T>(string name) where T : class => (T)Parse(name, typeof(T));

    private static object Parse(string name, Type type)
    {
        string path = PathOf(name);
        if (!File.Exists(path)) throw new DataAssetException(name, $"no file at '{path}'.");
        string json;
        try { json = File.ReadAllText(path); }
        catch (Exception e) { throw new DataAssetException(name, $"cannot read '{path}': {e.Message}", e); }
        return FromJson(name, json, type);
    }

    public static T FromJson<T>(string name, string json) where T : class => (T)FromJson(name, json, typeof(T));

    private static object FromJson(string name, string json, Type type)
    {
        object? asset;
        try { asset = JsonSerializer.Deserialize(json, type, s_strictOptions); }
        catch (JsonException e) { throw new DataAssetException(name, $"malformed JSON ({e.Message}).", e); }
        catch (NotSupportedException e) { throw new DataAssetException(name, $"unsupported content ({e.Message}).", e); }
        if (asset is null) throw new DataAssetException(name, "the file holds null.");
        if (asset is IValidatedAsset v)
        {
            try { v.Validate(name); }
            catch (DataAssetException) { throw; }
            catch (Exception e) { throw new DataAssetException(name, e.Message, e); }
        }
        return asset;
    }

    /// <summary>Forgets the failures found so far (tests that damage data on purpose).</summary>
    public static void ClearFailures()
    {
        lock (s_failureLock) { s_failures.Clear(); s_logged.Clear(); }
    }

    /// <summary>Forgets every loaded asset and every failure (tests, a data folder change).</summary>
    public static void ClearCache()
    {
        s_cache.Clear();
        s_readingAhead.Clear();
        lock (s_failureLock) { s_failures.Clear(); s_logged.Clear(); }
    }
}

/// <summary>Colours in data are "RRGGBB", "RRGGBBAA" (optionally with '#') or [r, g, b, a] floats.</summary>
public sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            var s = reader.GetString();
            if (Color.TryParseHtml(s, out var c)) return c;
            throw new JsonException($"'{s}' is not a colour (use RRGGBB or RRGGBBAA).");
        }
        if (reader.TokenType == JsonTokenType.StartArray)
        {
            var f = new float[4] { 0, 0, 0, 1 };
            int i = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (i < 4) f[i] = reader.GetSingle();
                i++;
            }
            if (i < 3) throw new JsonException("a colour array needs 3 or 4 numbers.");
            return new Color(f[0], f[1], f[2], f[3]);
        }
        throw new JsonException("expected a colour.");
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToHexRGBA());
}

/// <summary>Vectors in data are [x, y, z].</summary>
public sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("expected [x, y, z].");
        Span<float> f = stackalloc float[3];
        int i = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (i < 3) f[i] = reader.GetSingle();
            i++;
        }
        if (i != 3) throw new JsonException("expected [x, y, z].");
        return new Vector3(f[0], f[1], f[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteNumberValue(value.Z);
        writer.WriteEndArray();
    }
}

/// <summary>Vectors in data are [x, y].</summary>
public sealed class Vector2JsonConverter : JsonConverter<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("expected [x, y].");
        Span<float> f = stackalloc float[2];
        int i = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (i < 2) f[i] = reader.GetSingle();
            i++;
        }
        if (i != 2) throw new JsonException("expected [x, y].");
        return new Vector2(f[0], f[1]);
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteEndArray();
    }
}

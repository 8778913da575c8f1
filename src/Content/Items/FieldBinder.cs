using System.Reflection;
using System.Text.Json;
using Engine;

namespace Vesk.Content.Items;

/// <summary>
/// Applies a template's field values from the designers' data onto its component. Values are
/// read once: numbers, flags, vectors and lists by their field's type; template fields name a
/// registered template (resolved at the first build); clip fields name an item sound; layer
/// masks are lists of layer names or "Everything".
/// </summary>
internal sealed class FieldBinder
{
    private readonly List<(FieldInfo field, Func<object?> value)> _values = new();

    public static FieldBinder Compile(string assetName, string owner, Type type, JsonElement fields)
    {
        var binder = new FieldBinder();
        if (fields.ValueKind != JsonValueKind.Object)
            return binder;
        foreach (var p in fields.EnumerateObject())
        {
            var f = type.GetField(p.Name, BindingFlags.Public | BindingFlags.Instance);
            if (f == null || f.IsInitOnly)
                throw new DataAssetException(assetName, "'" + owner + "': " + type.Name + " has no field '" + p.Name + "'.");
            binder._values.Add((f, Reader(assetName, owner, f, p.Value)));
        }
        return binder;
    }

    private static Func<object?> Reader(string assetName, string owner, FieldInfo f, JsonElement v)
    {
        var t = Nullable.GetUnderlyingType(f.FieldType) ?? f.FieldType;
        if (t == typeof(Template))
        {
            var path = v.GetString() ?? string.Empty;
            Template? cached = null;
            return () => cached ??= Templates.Load(path);
        }
        if (t == typeof(AudioClip))
        {
            var name = v.GetString() ?? string.Empty;
            if (!ItemSoundBank.Has(name))
                throw new DataAssetException(assetName, "'" + owner + "': '" + f.Name + "' names the unknown sound '" + name + "'.");
            return () => ItemSoundBank.Get(name);
        }
        if (t == typeof(int) && (v.ValueKind == JsonValueKind.Array || v.ValueKind == JsonValueKind.String))
        {
            int mask = Mask(assetName, owner, v);
            object boxed = mask;
            return () => boxed;
        }
        object? value;
        try { value = v.Deserialize(t, DataAssets.JsonOptions); }
        catch (JsonException e) { throw new DataAssetException(assetName, "'" + owner + "': '" + f.Name + "' does not read as " + t.Name + ".", e); }
        if (value is float x && !float.IsFinite(x))
            throw new DataAssetException(assetName, "'" + owner + "': '" + f.Name + "' is not a finite number.");
        return () => value;
    }

    /// <summary>A layer mask from names; every name must be a layer the game defines.</summary>
    public static int Mask(string assetName, string owner, JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            if (v.GetString() == "Everything")
                return ~0;
            throw new DataAssetException(assetName, "'" + owner + "': a layer mask is a list of layer names or \"Everything\".");
        }
        int mask = 0;
        foreach (var e in v.EnumerateArray())
        {
            var name = e.GetString() ?? string.Empty;
            int layer = Layers.NameToLayer(name);
            if (layer < 0)
                throw new DataAssetException(assetName, "'" + owner + "': unknown layer '" + name + "'.");
            mask |= 1 << layer;
        }
        return mask;
    }

    public void Apply(object target)
    {
        foreach (var (field, value) in _values)
            field.SetValue(target, value());
    }
}

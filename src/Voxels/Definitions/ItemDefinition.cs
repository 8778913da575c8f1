using Engine;

namespace Voxels;

/// <summary>A number-valued property of an item, such as "hitDamage".</summary>
public struct ItemProperty
{
    public string name;
    public string value;

    public ItemProperty(string name, string value) { this.name = name; this.value = value; }

    public readonly float floatValue =>
        float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f) ? f : 0f;
    public readonly int intValue => (int)floatValue;
}

/// <summary>Something the player can hold in the inventory: a voxel, a torch, a model or a general item.</summary>
public class ItemDefinition
{
    public string name = "";
    public string title = "";
    public string? icon;
    public ItemCategory category = ItemCategory.General;
    public VoxelDefinition? voxelDefinition;
    public ModelDefinition? model;
    /// <summary>Template of the object shown when the item lies in the world.</summary>
    public string? prefab;
    public Color32 color = new(255, 255, 255, 255);
    public string? pickupSound;
    public bool canBeThrown = true;
    public ItemProperty[] properties = [];
    public ItemTypeCustom itemTypeCustom = ItemTypeCustom.BuildingBlock;

    [System.Text.Json.Serialization.JsonIgnore]
    public int index = -1;

    public bool HasProperty(string propertyName)
    {
        foreach (var p in properties) if (p.name == propertyName) return true;
        return false;
    }

    public float GetPropertyFloat(string propertyName, float fallback = 0f)
    {
        foreach (var p in properties) if (p.name == propertyName) return p.floatValue;
        return fallback;
    }

    public int GetPropertyInt(string propertyName, int fallback = 0) => (int)GetPropertyFloat(propertyName, fallback);

    public string? GetPropertyString(string propertyName)
    {
        foreach (var p in properties) if (p.name == propertyName) return p.value;
        return null;
    }

    public override string ToString() => name;
}

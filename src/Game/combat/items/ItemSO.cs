using System.Text.Json.Serialization;
using Engine;

namespace Vesk.Item
{
    /// <summary>
    /// One catalogue entry: an item or a spawnable creature. Read from the designers' catalogue;
    /// the template and pictures are named in the data and resolved at first use.
    /// </summary>
    public sealed class ItemSO
    {
        public string id = string.Empty;

        /// <summary>Template path of the object the spawner and the loot service make.</summary>
        [JsonPropertyName("prefab")] public string? prefabPath;

        public TypeItem category = TypeItem.All;

        /// <summary>Cell picture of the item popup and the HUD; drawn by the content layer.</summary>
        [JsonIgnore] public Sprite? icon;

        /// <summary>Crosshair picture shown while the item is held.</summary>
        [JsonIgnore] public Sprite? iconCrosshair;

        public float scaleAds = 1f;
        public float offsetAds = 2f;
        public float scalePreview = 1f;
        public float offsetPreview = 1.8f;
        public float offsetSpawn;
        public ActionType actionType = ActionType.None;
        public LockType lockType = LockType.Free;
        public bool tag_new;

        /// <summary>Price in coins of the offers that pay for the entry (the forced-ad offer's coins).</summary>
        public int price;

        [JsonIgnore] private Template? _prefab;

        /// <summary>The template, or null (with one warning) when its path is not registered.</summary>
        [JsonIgnore]
        public Template? prefab
        {
            get
            {
                if (_prefab == null && !string.IsNullOrEmpty(prefabPath))
                    _prefab = Templates.Load(prefabPath);
                return _prefab;
            }
            set => _prefab = value;
        }

        /// <summary>The asset's name, which is its id.</summary>
        [JsonIgnore] public string name => id;

        [JsonIgnore] public bool IsCreature => (int)category >= 100;

        public override string ToString() => "ItemSO " + id;
    }
}

using Engine;

namespace Vesk.Item
{
    /// <summary>
    /// The game scene's spawner of catalogue items and placed creatures, and the keeper of the
    /// world's list of spawned items (oldest first, capped).
    /// </summary>
    public sealed partial class ItemManager : Behaviour
    {
        private static ItemManager? s_instance;

        /// <summary>The scene's spawner; empty once its object is destroyed.</summary>
        public static ItemManager? Instance => s_instance != null ? s_instance : null;

        /// <summary>What a checked spawning tap must not hit.</summary>
        public int layerUncreatedItem = ~0;
        public float minDistance = 5f;
        public float maxDistance = 7f;
        /// <summary>Depth in front of the camera at which the tapped screen point is placed.</summary>
        public float z = 7f;
        /// <summary>Lowest (x) and highest (y) spawn height relative to the player.</summary>
        public Vector2 pivotSpawn = Vector2.Zero;
        public int maxItem = 10;
        public Template? vfxPrefab;
        /// <summary>The entry the next tap on the world spawns; set by the item popup.</summary>
        public ItemSO? currentItemSO;
        public List<ItemCtr?> listItem = new();
        /// <summary>The item the tutorial's spawn step made.</summary>
        public GameObject? objectGun;

        protected override void Awake() => s_instance = this;

        protected override void Start()
        {
            listItem = new List<ItemCtr?>();
            currentItemSO = null;
        }

        protected override void OnDestroy()
        {
            if (s_instance == this)
                s_instance = null;
        }

        public bool HasSelectItem() => currentItemSO != null;

        public void SetCurrentItemSO(ItemSO? so) => currentItemSO = so;

        /// <summary>
        /// Appends; past the cap the oldest item nobody holds is destroyed. Entries whose object is
        /// already gone are dropped first: they would otherwise fill the cap for ever.
        /// </summary>
        public void AddItem(ItemCtr? item)
        {
            listItem.Add(item);
            if (listItem.Count <= maxItem)
                return;
            listItem.RemoveAll(i => i == null);
            if (listItem.Count <= maxItem)
                return;
            for (int i = 0; i < listItem.Count; i++)
            {
                var old = listItem[i];
                if (old == null || old.equiped)
                    continue;
                listItem.RemoveAt(i);
                Log.Info("remove item " + old.name);
                Destroy(old.gameObject);
                return;
            }
        }

        /// <summary>Takes the item off the list without destroying it; it no longer counts against the cap.</summary>
        public void RemoveItem(ItemCtr? item)
        {
            if (item is null)
                return;
            listItem.Remove(item);
        }

        public void DestroyItem(ItemCtr? item, float delayTime)
        {
            if (item == null)
                return;
            listItem.Remove(item);
            Destroy(item.gameObject, delayTime);
        }
    }
}

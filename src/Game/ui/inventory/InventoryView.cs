using Engine;
using Engine.UI;
using Pg58.Item;
using Vesk.Controller;
using Vesk.Data;
using Voxels;

namespace Vesk.UI
{
    /// <summary>
    /// The block hotbar and the block list of the game scene (<see cref="api"/>). The hotbar keeps each
    /// block in its slot across refreshes; a refresh runs at most once a frame (<see cref="isDirty"/>),
    /// and the refill check once a second.
    /// </summary>
    public partial class InventoryView : CoreMonoBehavier
    {
        public const float ListenerDelaySeconds = 2f;
        public const float RefillCheckSeconds = 1f;

        public static InventoryView? api;
        public static InventoryView? Get => api;

        /// <summary>The hotbar slots, in screen order.</summary>
        public List<ItemView> itemViews = new();
        /// <summary>Template of a block-list cell.</summary>
        public Template? itemTemplate;
        /// <summary>The block list (not a popup: it takes no part in the popup manager's flags).</summary>
        public GameObject? popupInventory;
        public RectTransform? rtContainer;
        public Button? btnShowHide;
        public RectTransform? arrow;
        /// <summary>Block-list tabs; tab i lists the blocks of <see cref="ItemTypeCustom"/> value i.</summary>
        public List<Toggle> lstToggleTab = new();
        public ItemView? itemSelectedBar;
        public ItemTypeCustom itemTypeSelected = ItemTypeCustom.TerrainBlocks;
        public Text? tileBlock;
        public float refeshCount;
        public List<ItemView> lstItemView = new();
        public List<InventoryItem> lstInventoryItems = new();
        public List<InventoryItem> lstItemOutOfStock = new();
        public bool isHideInventory;
        public Dictionary<string, BlockData> blockCache = new();
        public bool isDirty;

        private IVoxelPlayer? _subscribed;
        private readonly Dictionary<ItemDefinition, InventoryItem> _byItem = new();
        private readonly List<ItemDefinition> _mapOrder = new();

        /// <summary>The block list exists and is open.</summary>
        public bool IsVisibleInventory => popupInventory != null && popupInventory.activeSelf;

        protected override void Awake() => api = this;

        protected override void OnDestroy()
        {
            if (api == this)
                api = null;
            Unsubscribe();
            var env = VoxelEnvironment.instance;
            if (env != null && env.customInventoryVisible == IsInventoryShown)
                env.customInventoryVisible = null;
        }

        protected override void Start()
        {
            var env = VoxelEnvironment.instance;
            if (env != null)
                env.customInventoryVisible = IsInventoryShown;
            Invoke(nameof(AddListener), ListenerDelaySeconds);
        }

        private bool IsInventoryShown() => IsVisibleInventory;

        /// <summary>Wires the slots, the player's inventory notices, the tabs and the slide button.</summary>
        public void AddListener()
        {
            foreach (var slot in itemViews)
                if (slot != null)
                    slot.OnClickItem = OnInventoryItemClick;
            var player = Player;
            if (player != null)
            {
                Log.Info("add listener inventory view");
                Unsubscribe();
                player.OnItemAdded += OnInventoryChange;
                player.OnItemConsumed += OnInventoryChange;
                _subscribed = player;
            }
            for (var i = 0; i < lstToggleTab.Count; i++)
            {
                var toggle = lstToggleTab[i];
                if (toggle == null)
                    continue;
                var index = i;
                toggle.onValueChanged.RemoveAllListeners();
                toggle.onValueChanged.AddListener(on => OnClickTab(on, index));
            }
            if (btnShowHide != null)
            {
                btnShowHide.onClick.RemoveListener(ShowHideInventory);
                btnShowHide.onClick.AddListener(ShowHideInventory);
            }
        }

        private void Unsubscribe()
        {
            if (_subscribed == null)
                return;
            _subscribed.OnItemAdded -= OnInventoryChange;
            _subscribed.OnItemConsumed -= OnInventoryChange;
            _subscribed = null;
        }

        private void OnInventoryChange(ItemDefinition item, float quantity) => isDirty = true;

        protected override void Update()
        {
            if (isDirty)
            {
                isDirty = false;
                RefreshHotbar();
                if (IsVisibleInventory)
                    GenerateList();
            }
            refeshCount += Time.deltaTime;
            if (refeshCount >= RefillCheckSeconds)
            {
                refeshCount = 0f;
                CheckRefillItem();
            }
            ReadKeys();
        }

        /// <summary>The player's life and inventory, as the voxel world knows it.</summary>
        public static IVoxelPlayer? Player => VoxelEnvironment.instance?.player;

        /// <summary>A block's id: its item title, or the asset name when the title is empty.</summary>
        public static string BlockId(ItemDefinition item) => string.IsNullOrEmpty(item.title) ? item.name : item.title;

        /// <summary>Entries are equal when both item and quantity are.</summary>
        public static bool SameEntry(InventoryItem a, InventoryItem b) => a.item == b.item && a.quantity == b.quantity;

        /// <summary>Refills each default block whose refill time has passed (every pending one in the test build).</summary>
        public void CheckRefillItem()
        {
            var session = Creative.CreativeModeController.Get;
            var record = PlayerData.player_data;
            if (session == null || record == null)
                return;
            var testBuild = GameData.api != null && GameData.api.creative_mode;
            var now = DateTime.Now.Ticks;
            for (var i = 0; i < session.lstVoxelDefault.Count; i++)
            {
                var name = session.lstVoxelDefault[i]?.data?.name;
                if (string.IsNullOrEmpty(name))
                    continue;
                var stock = record.CreativeGetBlockData(name);
                if (stock == null || stock.next_refill <= 0)
                    continue;
                if (testBuild)
                {
                    Creative.CreativeModeController.RefillItem(name);
                }
                else if (now >= stock.next_refill)
                {
                    Log.Info("Countdown Finished!");
                    Creative.CreativeModeController.RefillItem(name);
                }
            }
        }

        /// <summary>The block selected in the hotbar, or none.</summary>
        public ItemDefinition? GetItemSelected() =>
            itemSelectedBar != null && itemSelectedBar.HasItem ? itemSelectedBar.GetItem.item : null;

        public void UnsellectItem()
        {
            if (itemSelectedBar != null)
                itemSelectedBar.SetSelectedBorder(false);
            itemSelectedBar = null;
        }

        public void OnRemoveItemOutOfStock(ItemDefinition item)
        {
            for (var i = 0; i < lstItemOutOfStock.Count; i++)
                if (lstItemOutOfStock[i].item == item)
                {
                    lstItemOutOfStock.RemoveAt(i);
                    return;
                }
        }

        private void AddOutOfStock(InventoryItem entry)
        {
            foreach (var known in lstItemOutOfStock)
                if (SameEntry(known, entry))
                    return;
            lstItemOutOfStock.Add(entry);
        }

        /// <summary>Puts the player's entry of a voxel type into the first slot and clears every selection.</summary>
        public InventoryItem SetVoxelDefinitonForFirstItem(VoxelDefinition? voxel)
        {
            var player = Player;
            if (player == null)
            {
                LogWarning("the player object is missing");
                return default;
            }
            var items = player.GetPlayerItems();
            if (items == null || items.Count == 0)
            {
                LogWarning("Player has no items.");
                return default;
            }
            InventoryItem found = default;
            foreach (var entry in items)
                if (entry.item != null && entry.item.voxelDefinition == voxel)
                {
                    found = entry;
                    break;
                }
            if (found.item == null)
            {
                LogWarning("No matching voxel item found in inventory.");
                return default;
            }
            var target = found.quantity <= 0 ? RecordOf(found.item)?.next_refill ?? 0 : 0;
            if (itemViews.Count > 0 && itemViews[0] != null)
            {
                itemViews[0].SetData(found, false, target);
                if (found.quantity <= 0)
                    AddOutOfStock(found);
                GameView.api?.OnClearSelectItem();
                UnsellectItem();
            }
            else
            {
                LogWarning("itemViews is not set up properly.");
            }
            return found;
        }

        private static BlockData? RecordOf(ItemDefinition item) => PlayerData.player_data?.CreativeGetBlockData(BlockId(item));
    }
}

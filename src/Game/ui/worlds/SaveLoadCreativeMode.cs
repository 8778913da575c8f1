/*
 * Runs the world list screen. Start calls LoadMapList, which builds the slots once and from then
 * on refills them from PlayerData.player_data; the slots report clicks through the callbacks set
 * in Bind. Creating goes from OnClickCreateMap, by way of a start-over question or an unlocking ad
 * where needed, to CreateNewMap and on to OnClickGoMap, which loads the scene.
 * current_creative_world_id in the player data says which world is entered, and selecting a slot
 * writes it. After a change to the world records LoadMapList has to run again.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;
using Pg58.Ads;
using Vesk.Controller;
using Vesk.Data;
using Vesk.Utils;

namespace Vesk.UI
{
    /// <summary>
    /// The world list of the home scene: the worlds in slots, newest first, a name field and a
    /// Village/City pair for a new world, and create, pick, rename, delete, start over and go.
    /// The record keeps one world per map type, so creating a world replaces that type's world.
    /// </summary>
    public partial class SaveLoadCreativeMode : UIPanel
    {
        public const int DEFAULT_UNLOCKED_SLOTS = 2;
        public const int InitialSlots = 5;
        public const float EnterMinimumSeconds = 20f;
        public const float UnlockDelay = 0.1f;

        public InputField? WorldName;
        public RectTransform? contentParent;
        public Template? slotTemplate;
        public GameObject? iconMap;
        public ToggleTwoTypeSelect? mapSelect;
        public DailyLoginState? notiDailyLogin;
        public DailyLoginState? notiShop;
        public Button? btnBack;
        public Button? btnSettings;
        public Button? btnCreate;
        public Button? btnGo;
        public List<MapDataUI> instantiatedItems = new();
        public MapDataUI? currentSelected;
        /// <summary>
        /// A slot's position here is the index its unlock is stored under, so reordering or
        /// removing entries would tie unlocks to the wrong slots.
        /// </summary>
        public List<MapDataUI> mapSlots = new();
        /// <summary>Announces that a new world needs a slot unlocked by an ad.</summary>
        public GameObject? ads;

        protected override void Start()
        {
            // Comes first, because checkCreateMapAds below reads the slot states set here.
            LoadMapList();
            btnBack?.onClick.AddListener(OnClickBack);
            btnSettings?.onClick.AddListener(PopupView.ShowPopupSetting);
            btnCreate?.onClick.AddListener(OnClickCreateMap);
            btnGo?.onClick.AddListener(OnClickGoMap);
            mapSelect?.firstToggle?.onValueChanged.AddListener(OnToggleValueChanged);
            mapSelect?.secondToggle?.onValueChanged.AddListener(OnToggleValueChanged);
            RefreshBadges();
            LoadWorldMapName();
            checkCreateMapAds();
            GameFirebase.SendEventGame("creative_map");
        }

        public void RefreshBadges()
        {
            notiDailyLogin?.CheckNewDailyUnlocked();
            notiShop?.CheckNewFreePackShop();
        }

        public void RefreshFreePackBadge() => notiShop?.CheckNewFreePackShop();

        /// <summary>
        /// Call it once: each call adds another listener to the name field. The name is written
        /// before that listener exists, so UpdateButtonState is called directly.
        /// </summary>
        public void LoadWorldMapName()
        {
            RandomWorldMap();
            UpdateButtonState();
            WorldName?.onValueChanged.AddListener(_ => UpdateButtonState());
        }

        /// <summary>A fresh name: the map type's name, "_" and a random id.</summary>
        public void RandomWorldMap()
        {
            if (WorldName != null)
                WorldName.text = GetMapType() + "_" + GameUtils.GenerateUniqueID(10, 12);
        }

        /// <summary>City when the pair's second toggle is on, else Village.</summary>
        public MapType GetMapType() => mapSelect?.secondToggle != null && mapSelect.secondToggle.isOn ? MapType.City : MapType.Village;

        public void UpdateButtonState()
        {
            // A missing name field counts as empty and disables the button, while a missing toggle
            // pair counts as a choice made.
            if (btnCreate != null)
                btnCreate.interactable = !string.IsNullOrWhiteSpace(WorldName?.text) && (mapSelect == null || mapSelect.IsOneTypeSelect());
        }

        public void checkCreateMapAds()
        {
            // Active when no slot is both unlocked and empty, which includes having no slots at
            // all.
            if (ads != null)
                ads.SetActive(!mapSlots.Any(s => s != null && s.currentState == MapDataUI.SlotState.UnlockedEmpty));
        }

        /// <summary>Worlds newest first; the auto-save record sorts before all.</summary>
        public static List<WorldMapData> OrderedWorlds(PlayerData player) =>
            player.GetListCreativeMap()
                .Where(w => w != null)
                .OrderByDescending(w => w.id == GameConstants.ID_CREATIVE_AUTOSAVE ? long.MaxValue : w.time_create)
                .ToList();

        /// <summary>
        /// Refills the slots from the player's worlds, reusing the slot objects. Slot i gets world
        /// i of OrderedWorlds, so a world can move to another slot between reloads.
        /// </summary>
        public void LoadMapList()
        {
            var player = PlayerData.player_data;
            if (player == null)
                return;
            if (mapSlots.Count == 0)
                InitializeMapSlots();
            // One slot beyond the initial five for each recorded unlock: two recorded unlocks give
            // 5 + 2 = 7 slots.
            while (mapSlots.Count < (player.unlockedMapSlots?.Count ?? 0) + InitialSlots && slotTemplate != null)
                InstantiateMapItem();
            var worlds = OrderedWorlds(player);
            btnGo?.gameObject.SetActive(worlds.Count > 0);
            iconMap?.SetActive(worlds.Count > 0);
            // Slots are emptied before the refill, so a world that moved or is gone leaves no text
            // behind. This also ends an open rename, which saves its name.
            foreach (var slot in mapSlots)
                slot?.RemoveMapData();
            var picked = false;
            for (var i = 0; i < mapSlots.Count; i++)
            {
                var slot = mapSlots[i];
                if (slot == null)
                    continue;
                slot.SetLockState(false);
                if (i < worlds.Count)
                {
                    slot.SetupMapData(worlds[i]);
                    slot.currentState = MapDataUI.SlotState.UnlockedWithMap;
                    // The first slot with a world is picked on each reload, and OnClickSelectMap
                    // writes its id to current_creative_world_id. A pick made before the reload is
                    // replaced.
                    if (!picked)
                    {
                        picked = true;
                        OnClickSelectMap(slot);
                    }
                }
                else
                {
                    slot.currentState = MapDataUI.SlotState.UnlockedEmpty;
                }
            }
        }

        /// <summary>
        /// Takes the slots already under contentParent, adds copies of the template up to five,
        /// then sets first states and callbacks. LoadMapList calls it only while mapSlots is empty.
        /// </summary>
        public void InitializeMapSlots()
        {
            var player = PlayerData.player_data;
            if (contentParent != null)
                foreach (var slot in contentParent.GetComponentsInChildren<MapDataUI>(true))
                    if (!mapSlots.Contains(slot))
                        mapSlots.Add(slot);
            while (mapSlots.Count < InitialSlots && slotTemplate != null && contentParent != null)
                mapSlots.Add(Instantiate(slotTemplate, contentParent, false).GetComponent<MapDataUI>()!);
            for (var i = 0; i < mapSlots.Count; i++)
            {
                var slot = mapSlots[i];
                if (slot == null)
                    continue;
                // The callback needs its own copy: a for loop has one shared i, which ends at
                // mapSlots.Count, so with five slots each unlock would be stored under 5.
                var index = i;
                // Indexes 0 and 1 count as unlocked by default; from 2 on the player data must
                // hold an unlock for that index.
                var unlocked = i < DEFAULT_UNLOCKED_SLOTS || (player != null && player.IsMapSlotUnlocked(i));
                slot.currentState = unlocked ? MapDataUI.SlotState.UnlockedEmpty : MapDataUI.SlotState.Locked;
                slot.SetLockState(!unlocked);
                if (!unlocked)
                    slot.OnUnlockSuccess = () =>
                    {
                        PlayerData.player_data?.UnlockMapSlot(index);
                        LoadMapList();
                    };
                Bind(slot);
            }
        }

        /// <summary>
        /// Adds one slot, locked at first, to the end of the list. Its unlock callback records the
        /// unlock, appends one more slot the same way and reloads.
        /// </summary>
        public void InstantiateMapItem()
        {
            if (slotTemplate == null || contentParent == null)
                return;
            var slot = Instantiate(slotTemplate, contentParent, false).GetComponent<MapDataUI>();
            if (slot == null)
                return;
            // Read before the slot is added, so the count equals the position it will get: with
            // five slots the new one is index 5.
            var index = mapSlots.Count;
            slot.currentState = MapDataUI.SlotState.Locked;
            slot.SetLockState(true);
            Bind(slot);
            slot.OnUnlockSuccess = () =>
            {
                var player = PlayerData.player_data;
                player?.UnlockMapSlot(index);
                player?.AddNewMapSlot();
                InstantiateMapItem();
                LoadMapList();
            };
            mapSlots.Add(slot);
            instantiatedItems.Add(slot);
            PlayerData.player_data?.Save();
        }

        /// <summary>
        /// Plain assignment replaces earlier callbacks, so binding a slot twice does not make one
        /// click act twice. An empty slot's click takes the same road as the create button.
        /// </summary>
        private void Bind(MapDataUI slot)
        {
            slot.OnSelectedMap = OnClickSelectMap;
            slot.OnDeleteMap = OnClickDeleteMap;
            slot.OnCreatedMap = _ => OnClickCreateMap();
        }

        /// <summary>
        /// Moves the tint to this slot and stores its world's id for OnClickGoMap, which also does
        /// the saving. A slot without an id leaves the stored id as it was.
        /// </summary>
        public void OnClickSelectMap(MapDataUI slot)
        {
            if (currentSelected != null && currentSelected != slot)
                currentSelected.SetSelectedStatus(false);
            currentSelected = slot;
            slot.SetSelectedStatus(true);
            iconMap?.SetActive(true);
            var player = PlayerData.player_data;
            if (player != null && slot.mapData?.id != null)
                player.current_creative_world_id = slot.mapData.id;
            if (btnGo != null)
                btnGo.interactable = true;
        }

        /// <summary>Asks first; a deleted world's record and file both go.</summary>
        public void OnClickDeleteMap(MapDataUI slot)
        {
            // Held from here on, because a reload may give the slot another world while the
            // question is open.
            var world = slot.mapData;
            if (world?.id == null)
                return;
            PopupView.ShowPopupConfirm(string.Empty, "Are you want to delete this?", "Delete", "Cancel", () =>
            {
                var player = PlayerData.player_data;
                if (player == null)
                    return;
                // The auto-save record has its own removal call; other worlds are removed by id.
                if (world.id == GameConstants.ID_CREATIVE_AUTOSAVE)
                    player.RemoveCreativeAutoSave();
                else
                    player.RemoveWorldMapCreative(world.id);
                slot.currentState = MapDataUI.SlotState.UnlockedEmpty;
                slot.RemoveMapData();
                if (currentSelected == slot)
                    currentSelected = null;
                player.Save();
                LoadMapList();
                checkCreateMapAds();
            }, null, false);
        }

        /// <summary>Kept for the rename road that ends through the screen.</summary>
        public void OnClickEditMapName(MapDataUI slot) => slot.SaveMapName();

        /// <summary>
        /// Checks in order: a stored world of the chosen type leads to the start-over question, an
        /// unlocked empty slot to creating at once, and a locked slot to an ad that unlocks it
        /// first. With neither kind of slot the world is created all the same.
        /// </summary>
        public void OnClickCreateMap()
        {
            var player = PlayerData.player_data;
            if (player == null || string.IsNullOrWhiteSpace(WorldName?.text))
                return;
            // The record keeps one world per map type: a new one replaces the old, so the player says so first.
            if (player.GetWorldMapData(GetMapType()) != null)
            {
                ShowPopupStartOver();
                return;
            }
            if (mapSlots.Any(s => s != null && s.currentState == MapDataUI.SlotState.UnlockedEmpty))
            {
                CreateNewMap();
                return;
            }
            var locked = mapSlots.FirstOrDefault(s => s != null && s.currentState == MapDataUI.SlotState.Locked);
            if (locked == null)
            {
                CreateNewMap();
                return;
            }
            var index = mapSlots.IndexOf(locked);
            ActionAdsManager.Instance?.ShowRewardItemAd(success =>
            {
                GameFirebase.SendEvent(Event_Firebase.EVENT_REWARD_ADS, new[] { Click_Item.ITEM_ID, "unlock_slot_map" });
                if (!success)
                    return;
                Tweens.DelayedCall(UnlockDelay, () =>
                {
                    PlayerData.player_data?.UnlockMapSlot(index);
                    LoadMapList();
                    CreateNewMap();
                });
            });
        }

        /// <summary>Makes a world of the pair's type with the typed name (replacing that type's world), then enters it.</summary>
        public void CreateNewMap()
        {
            var player = PlayerData.player_data;
            if (player == null || WorldName == null)
                return;
            var type = GetMapType();
            var id = player.CreateWorldMapCreativeMode(WorldName.text, type);
            player.current_creative_world_id = id;
            // Runs after the record is created, so that the list read there includes it.
            LoadMapList();
            GameFirebase.SendEvent(Event_Firebase.EVENT_CLICK_MENU, new[] { Click_Menu.CREATE_MAP, type.ToString() });
            OnClickGoMap();
        }

        /// <summary>
        /// Enters the picked world with its own map type, so a City world picked while the pair shows
        /// Village is generated and saved as City.
        /// </summary>
        public void OnClickGoMap()
        {
            var player = PlayerData.player_data;
            if (player == null || string.IsNullOrEmpty(player.current_creative_world_id))
                return;
            var id = player.current_creative_world_id;
            var world = player.GetListCreativeMap().FirstOrDefault(w => w != null && w.id == id);
            // The record's own type wins; the toggles decide only when no record has this id.
            var type = world?.map_type ?? GetMapType();
            GameSave.api?.SetCurrentWorldID(id, Play_Mode.Creative);
            GameData.api?.SetCreativeMapTerrain(type);
            GameFirebase.SendEvent(Event_Firebase.EVENT_CLICK_MENU, new[] { Click_Menu.GO_MAP, type.ToString() });
            player.SetCurrentMapType(type);
            player.Save();
            SceneController.LoadScene(SceneName.CreativeMode, LoadSceneMode.Single, EnterMinimumSeconds);
        }

        /// <summary>
        /// Runs for both toggles and draws a new name, as the name begins with the map type. Only a
        /// toggle going on asks about starting over, so the one going off in the same switch does
        /// not ask too.
        /// </summary>
        private void OnToggleValueChanged(bool isOn)
        {
            UpdateButtonState();
            RandomWorldMap();
            if (isOn)
                ShowPopupStartOver();
        }

        public void ShowPopupStartOver() =>
            PopupView.ShowPopupConfirm(string.Empty, "Do you want to start over?", "New game", "Continue", CreateNewMap, OnContinueMap, true);

        public void OnContinueMap()
        {
            var player = PlayerData.player_data;
            if (player == null)
                return;
            var world = player.GetWorldMapData(GetMapType());
            // Continuing with no stored world of this type falls back to creating one, as a toggle
            // change opens the popup without checking for one.
            if (world?.id == null)
            {
                CreateNewMap();
                return;
            }
            player.current_creative_world_id = world.id;
            OnClickGoMap();
        }

        public void OnClickBack()
        {
            // The panel closes right after the ad request, without waiting for a result.
            ActionAdsManager.Instance?.ShowAd(AdTrigger.Back);
            Hide(false);
        }
    }
}

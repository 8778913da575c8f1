using System.Globalization;
using Engine;
using Engine.UI;
using Vesk.Controller;
using Vesk.Data;
using Vesk.Utils;

namespace Vesk.UI
{
    /// <summary>
    /// The world list of the home scene: one slot per world, newest first, with play and delete,
    /// and a new-world button for each map type that has no world yet.
    /// </summary>
    public partial class SaveLoadCreativeMode : UIPanel
    {
        public const float EnterMinimumSeconds = 20f;

        public DailyLoginState? notiDailyLogin;
        public DailyLoginState? notiShop;
        /// <summary>Parent of the slots.</summary>
        public RectTransform? contentParent;

        private readonly List<GameObject> _slots = new();

        protected override void Start()
        {
            LoadMapList();
            RefreshBadges();
            GameFirebase.SendEventGame("creative_map");
        }

        public void RefreshBadges()
        {
            notiDailyLogin?.CheckNewDailyUnlocked();
            notiShop?.CheckNewFreePackShop();
        }

        public void RefreshFreePackBadge() => notiShop?.CheckNewFreePackShop();

        /// <summary>Worlds newest first; the auto-save record sorts before all.</summary>
        public static List<WorldMapData> OrderedWorlds(PlayerData player) =>
            player.GetListCreativeMap()
                .Where(w => w != null)
                .OrderByDescending(w => w.id == GameConstants.ID_CREATIVE_AUTOSAVE ? long.MaxValue : w.time_create)
                .ToList();

        public void LoadMapList()
        {
            var player = PlayerData.player_data;
            if (player == null || contentParent == null)
                return;
            foreach (var slot in _slots)
                Destroy(slot);
            _slots.Clear();
            foreach (var world in OrderedWorlds(player))
                _slots.Add(WorldSlot(world).gameObject);
            foreach (var type in new[] { MapType.Village, MapType.City })
                if (player.GetWorldMapData(type) == null)
                    _slots.Add(NewWorldSlot(type).gameObject);
        }

        private Image WorldSlot(WorldMapData world)
        {
            var row = SlotFrame(world.world_display ?? world.world_name ?? world.id ?? "World");
            var created = new DateTime(Math.Max(0, world.time_create)).ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
            var info = UIFactory.CreateText(row.transform, "Info", world.map_type + " world  ·  created " + created, UITheme.FontSizeSmall, UITheme.TextSecondary);
            UIFactory.Place(UIFactory.RectOf(info), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(110, -22), new Vector2(520, 30));
            var play = UIFactory.CreateButton(row.transform, "Play", "Play", UITheme.Success, () => OnClickGoMap(world));
            UIFactory.Place(UIFactory.RectOf(play), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(180, 64));
            var delete = UIFactory.CreateButton(row.transform, "Delete", "Delete", UITheme.Danger, () => OnClickDeleteMap(world));
            UIFactory.Place(UIFactory.RectOf(delete), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-220, 0), new Vector2(150, 64));
            return row;
        }

        private Image NewWorldSlot(MapType type)
        {
            var row = SlotFrame("Empty " + type + " slot");
            var info = UIFactory.CreateText(row.transform, "Info", type == MapType.Village ? "An endless countryside to build in" : "A city of streets and lots, 128 blocks across", UITheme.FontSizeSmall, UITheme.TextSecondary);
            UIFactory.Place(UIFactory.RectOf(info), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(110, -22), new Vector2(520, 30));
            var create = UIFactory.CreateButton(row.transform, "Create", "New " + type, UITheme.Accent, () => CreateNewMap(type));
            UIFactory.Place(UIFactory.RectOf(create), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(220, 64));
            return row;
        }

        private Image SlotFrame(string title)
        {
            var row = UIFactory.CreatePanel(contentParent!, "Slot", UITheme.PanelRaised, shadow: false);
            UIFactory.RectOf(row).sizeDelta = new Vector2(0, 110);
            var icon = UIFactory.CreateIcon(row.transform, "Icon", UISprites.Home, UITheme.Accent, 64);
            UIFactory.Place(UIFactory.RectOf(icon), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(64, 64));
            var name = UIFactory.CreateText(row.transform, "Name", title, UITheme.FontSizeBody + 4);
            name.fontStyle = FontStyle.Bold;
            UIFactory.Place(UIFactory.RectOf(name), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(110, 16), new Vector2(520, 36));
            return row;
        }

        /// <summary>Makes a world of a type (replacing that slot's world), then enters it.</summary>
        public void CreateNewMap(MapType type)
        {
            var player = PlayerData.player_data;
            if (player == null)
                return;
            var id = player.CreateWorldMapCreativeMode(type + "_" + GameUtils.GenerateUniqueID(10, 12), type);
            player.current_creative_world_id = id;
            player.Save();
            LoadMapList();
            GameFirebase.SendEvent(Event_Firebase.EVENT_CLICK_MENU, new[] { Click_Menu.CREATE_MAP, type.ToString() });
            OnClickGoMap(player.GetWorldMapData(type)!);
        }

        public void OnClickDeleteMap(WorldMapData world)
        {
            var player = PlayerData.player_data;
            if (player == null || world.id == null)
                return;
            player.RemoveWorldMapCreative(world.id);
            player.Save();
            LoadMapList();
        }

        /// <summary>Enters a world: records it, selects its terrain and loads the game scene alone.</summary>
        public void OnClickGoMap(WorldMapData world)
        {
            var player = PlayerData.player_data;
            if (player == null || world.id == null)
                return;
            player.current_creative_world_id = world.id;
            GameSave.api?.SetCurrentWorldID(world.id, Play_Mode.Creative);
            GameData.api?.SetCreativeMapTerrain(world.map_type);
            GameFirebase.SendEvent(Event_Firebase.EVENT_CLICK_MENU, new[] { Click_Menu.GO_MAP, world.map_type.ToString() });
            player.SetCurrentMapType(world.map_type);
            SceneController.LoadScene(SceneName.CreativeMode, LoadSceneMode.Single, EnterMinimumSeconds);
        }
    }
}

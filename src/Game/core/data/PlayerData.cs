/*
 * Holds what is kept about the player between runs, next to run-time values and change events that
 * are not saved. A new game starts from the constructor that takes a file name, which sets
 * volumes, switches and empty lists; a file reader uses the parameterless one and fills the fields
 * afterwards. Such a record can have null lists, so FixData must run before code that uses them
 * without a null check. Quests, costumes and worlds are held by reference, so a change made by one
 * subsystem is seen by the others.
 */
using Vesk.Data;

namespace Vesk
{
    /// <summary>
    /// The one saved record of the player. Exactly one live record exists per run
    /// (<see cref="player_data"/>); every subsystem reads and changes it on the main thread.
    /// Field order here is the key order of the file.
    /// </summary>
    public sealed partial class PlayerData
    {
        public const string extension = ".vesk";

        // ---- saved fields, in file order ----
        public string? filename;
        public string? version;
        public float master_volume;
        public float music_volume;
        public float sfx_volume;
        public int haptic_enable;
        public int vfx_enable;
        /// <summary>
        /// Holds a QualityDevice number; a new record leaves it at 0, the device default, while 1
        /// to 3 stand for Low, Balance and High.
        /// </summary>
        public int quality_setting;
        public int firstTimeOpenApp;
        public int user_gem;
        public int user_coin;
        public UserInfoData? userInfo;
        public List<int>? unlockedMapSlots;
        public List<int>? createdMapSlots;
        public float totalOnlineTime;
        public long lastLoginTicks;
        public long lastLogoutTicks;
        public float lastSessionDuration;
        public string? free_daily_gold_pack_claim;
        public string? free_daily_gem_pack_claim;
        public string? last_login_date;
        public List<QuestData>? mainQuestCreative;
        public List<QuestData>? dailyQuest;
        public List<QuestData>? achievement;
        public List<QuestData>? dailyLogin;
        public List<QuestData>? bonusQuest;
        /// <summary>
        /// Keyed by world type, so there is at most one world for Village and one for City.
        /// </summary>
        public Dictionary<MapType, WorldMapData>? worldMapCreative;
        public WorldMapData? creativeAutoSave;
        public List<UserFashionData>? lstFashionUnlock;
        public List<string>? lstItemUnlock;
        public Dictionary<string, TutorialData>? tutorialData;
        public string? nameVoxelRandom;
        public int processBonusQuest;
        public List<int>? claimedBonusMilestones;
        public long lastDailyQuestResetTime;

        // ---- run-time fields (never saved) ----
        [NonSerialized] public float field_view_percent = 1f;
        /// <summary>
        /// The run-time initialisers run before either constructor's body, so a record built for a
        /// file reader has these values too.
        /// </summary>
        [NonSerialized] public string current_creative_world_id = string.Empty;
        [NonSerialized] public RuntimeIntVariableSO? runtimePlayerCoin;
        [NonSerialized] public RuntimeIntVariableSO? runtimePlayerGem;
        [NonSerialized] public float bonus_percent_reward = 1f;
        [NonSerialized] public int unlock_all_item;
        [NonSerialized] public MapType current_map_type = MapType.Village;

        // ---- change events ----
        public event Action? onUserInfoChange;
        /// <summary>
        /// C# lets only the declaring class raise an event, so outside code needs a method such as
        /// RaiseUserChange.
        /// </summary>
        public event Action? onUserChange;
        public event Action<int>? onUserHPChange;
        public event Action<string>? onUserFashionChange;
        public event Action<float>? onFieldOfViewChange;
        public event Action? onQualityChange;

        /// <summary>Used by the file reader: only the run-time fields get values.</summary>
        public PlayerData() { }

        /// <summary>A new game's record.</summary>
        public PlayerData(string filename)
        {
            // Fields not set here keep zero or null: gems and coins start at 0, and userInfo and
            // creativeAutoSave stay null until assigned.
            this.filename = filename;
            version = Engine.Application.version;
            master_volume = 1f;
            music_volume = 1f;
            sfx_volume = 1f;
            haptic_enable = 1;
            vfx_enable = 1;
            unlockedMapSlots = new List<int>();
            createdMapSlots = new List<int>();
            mainQuestCreative = new List<QuestData>();
            dailyQuest = new List<QuestData>();
            achievement = new List<QuestData>();
            dailyLogin = new List<QuestData>();
            bonusQuest = new List<QuestData>();
            worldMapCreative = new Dictionary<MapType, WorldMapData>();
            lstFashionUnlock = new List<UserFashionData>();
            lstItemUnlock = new List<string>();
            tutorialData = new Dictionary<string, TutorialData>();
            claimedBonusMilestones = new List<int>();
        }

        /// <summary>Raised by the costume preview after a gender switch.</summary>
        public void RaiseUserChange() => onUserChange?.Invoke();

        /// <summary>Creates every missing collection, so readers never meet an empty reference.</summary>
        public void FixData()
        {
            // A list that was read keeps its entries; only a null one is replaced, so a second
            // pass leaves it alone.
            mainQuestCreative ??= new List<QuestData>();
            dailyQuest ??= new List<QuestData>();
            achievement ??= new List<QuestData>();
            dailyLogin ??= new List<QuestData>();
            bonusQuest ??= new List<QuestData>();
            worldMapCreative ??= new Dictionary<MapType, WorldMapData>();
            // Runs after the map itself is ensured, or the loop would meet null; a null world in
            // the map is skipped.
            foreach (var world in worldMapCreative.Values)
                world?.FixData();
            FixWorldIds();
            lstFashionUnlock ??= new List<UserFashionData>();
            lstItemUnlock ??= new List<string>();
            tutorialData ??= new Dictionary<string, TutorialData>();
            unlockedMapSlots ??= new List<int>();
            createdMapSlots ??= new List<int>();
            claimedBonusMilestones ??= new List<int>();
        }
    }
}

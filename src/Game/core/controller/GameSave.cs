using Engine;
using Vesk.Utils;

namespace Vesk.Controller
{
    public enum Play_Mode
    {
        None = 0,
        Creative = 1,
        TumbleHold = 2,
        ExploreWorld = 3,
    }

    /// <summary>
    /// Save control: knows the world being played and writes the world file, then the player-data
    /// file, when asked and when the application pauses or quits. Keeps the run-long lists of what
    /// rewarded ads unlocked.
    /// </summary>
    public sealed partial class GameSave : CoreMonoBehavier
    {
        public static GameSave? api;
        public static GameSave? Get => api;

        public Play_Mode play_mode = Play_Mode.None;
        public string id_world = string.Empty;
        public List<string>? lstItemUnlockReward = new();
        public List<string>? lstFashionUnlockReward = new();
        public bool is_saving;
        public bool showButtonAdsDiamond;

        /// <summary>
        /// Writes the open world's file under a world id; false when no world is open (the home
        /// scene), so nothing is written. The world layer's writer is the default.
        /// </summary>
        public static Func<string, bool> WorldWriter { get; set; } = SaveOpenWorld;

        private static bool SaveOpenWorld(string id)
        {
            var worldOpen = false;
            SaveOpenWorld(id, ref worldOpen);
            return worldOpen;
        }

        /// <summary>The voxel layer's binary save of the open environment; leaves <paramref name="worldOpen"/> false without one.</summary>
        static partial void SaveOpenWorld(string id, ref bool worldOpen);

        protected override void Awake()
        {
            if (!WholeRunSingleton.Claim(ref api, this))
                return;
            // A run killed mid-write leaves its temporary files; this run's writes never reuse them.
            AtomicFile.RemoveStaleTemporaries(Application.persistentDataPath);
        }

        protected override void Start()
        {
            lstItemUnlockReward = new List<string>();
            lstFashionUnlockReward = new List<string>();
            showButtonAdsDiamond = true;
        }

        protected override void OnDestroy()
        {
            if (api == this)
                api = null;
        }

        public void SetCurrentWorldID(string id, Play_Mode mode)
        {
            id_world = id;
            play_mode = mode;
            if (mode == Play_Mode.Creative && PlayerData.player_data != null)
                PlayerData.player_data.current_creative_world_id = id;
        }

        public bool CheckCurrentWorldID() => !string.IsNullOrEmpty(id_world);

        public string GetID_World() => id_world;

        public Play_Mode GetPlayMode => play_mode;

        /// <summary>Writes the world file and then the player-data file; nothing outside a world.</summary>
        public void SaveFileManual()
        {
            if (string.IsNullOrEmpty(id_world))
            {
                LogError("Missing id world save");
                return;
            }
            // Worlds built on damaged data hold nothing of the player's: writing them would wipe the real files.
            if (Data.DataHealth.Refuse("Saving the world '" + id_world + "'"))
                return;
            if (is_saving)
            {
                LogDebug("Is saving map");
                return;
            }
            is_saving = true;
            try
            {
                bool worldOpen;
                try
                {
                    worldOpen = WorldWriter(id_world);
                }
                catch (Exception e)
                {
                    // A world was open but its file failed: the player's record is still written,
                    // so currencies and quests never wait on the world file.
                    Log.Exception(e);
                    worldOpen = true;
                }
                if (!worldOpen || !PlayerIsPresent())
                    return;
                PlayerData.player_data?.Save();
                Prefs.Save();
                LogDebug("Save game manual");
            }
            finally
            {
                is_saving = false;
            }
        }

        /// <summary>The player object of the game scene carries the player tag.</summary>
        private static bool PlayerIsPresent() => GameObject.FindWithTag(TagName.Player) != null;

        public void SetUnlockRewardItem(string id)
        {
            lstItemUnlockReward ??= new List<string>();
            if (!lstItemUnlockReward.Contains(id))
                lstItemUnlockReward.Add(id);
        }

        public bool CheckUnlockRewardItem(string id)
        {
            lstItemUnlockReward ??= new List<string>();
            return lstItemUnlockReward.Contains(id);
        }

        public void SetUnlockRewardFashion(string id)
        {
            lstFashionUnlockReward ??= new List<string>();
            if (!lstFashionUnlockReward.Contains(id))
                lstFashionUnlockReward.Add(id);
        }

        public bool CheckUnlockRewardFashion(string id)
        {
            lstFashionUnlockReward ??= new List<string>();
            return lstFashionUnlockReward.Contains(id);
        }

        public List<string>? GetItemsUnlockReward => lstItemUnlockReward;

        /// <summary>Screenshots of worlds are not kept.</summary>
        public string TakeScreenshotAutoRender() => string.Empty;

        /// <summary>Called by the camera rig after its screenshot render; screenshots are not kept.</summary>
        public void OnTakeScreenShot() { }

        protected override void OnApplicationPause(bool paused)
        {
            if (paused)
                SaveFileManual();
        }

        protected override void OnApplicationQuit() => SaveFileManual();
    }
}

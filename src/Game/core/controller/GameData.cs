using System.Text.Json;
using Engine;
using Vesk.Data;

namespace Vesk.Controller
{
    /// <summary>
    /// The whole-run global data: the designers' default data, the currency counters, the world
    /// definition with its terrain choice and a few run-wide switches.
    /// </summary>
    public sealed partial class GameData : Behaviour
    {
        public static GameData? api;
        public static GameData? Get => api;

        public DataDefaultSO? dataDefaultSO;
        public RuntimeIntVariableSO? runtimePlayerCoin;
        public RuntimeIntVariableSO? runtimePlayerGem;
        /// <summary>Template paths of the character models.</summary>
        public string? prefabMaleModel;
        public string? prefabFemaleModel;

        public int timeCountRefill = 15;
        /// <summary>The designers' test-build switch.</summary>
        public bool creative_mode;
        public bool use_popup_native;
        public bool loadingSceneDone;
        public bool canShowBanner;
        public List<string> lstItemTagNew = new();
        public List<string> lstCategoryTagNew = new();
        public int numberDiamondAds = 5;

        /// <summary>Minutes until an emptied block stock refills, also without the singleton.</summary>
        public static int RefillMinutes
        {
            get
            {
                var data = api;
                return data != null ? data.timeCountRefill : 15;
            }
        }

        protected override void Awake()
        {
            api = this;
            DontDestroyOnLoad(gameObject);
        }

        // A destroyed object still answers `?.`, so a stale reference would hand its data to the next owner.
        protected override void OnDestroy()
        {
            if (ReferenceEquals(api, this))
                api = null;
        }

        protected override void Start() => Init();

        public void Init()
        {
            var player = PlayerData.LoadLast();
            if (creative_mode)
            {
                player.user_coin = 10000;
                player.user_gem = 10000;
            }
            player.SetRuntimePlayerCoin(runtimePlayerCoin);
            player.SetRuntimePlayerGem(runtimePlayerGem);
            dataDefaultSO?.Init();
        }

        public Texture2D? GetAvatarByName(string? ava, bool is_male)
        {
            if (dataDefaultSO == null)
                return null;
            return is_male ? dataDefaultSO.GetAvatarMaleByName(ava) : dataDefaultSO.GetAvatarFemaleByName(ava);
        }

        /// <summary>The last table row whose total is not above <paramref name="exp"/>; the zero record before the first.</summary>
        public DataDefaultSO.LevelData GetLevelByExp(long exp)
        {
            var table = dataDefaultSO?.listLevelSO;
            var found = default(DataDefaultSO.LevelData);
            if (table == null)
                return found;
            foreach (var row in table)
            {
                if (row.exp > exp)
                    break;
                found = row;
            }
            return found;
        }

        public DataDefaultSO.LevelData GetNextLevelExp(int curLevel)
        {
            var table = dataDefaultSO?.listLevelSO;
            if (table != null)
                foreach (var row in table)
                    if (row.level > curLevel)
                        return row;
            return default;
        }

        public DataDefaultSO.LevelData GetNextLevelExp(long totalExp) => GetNextLevelExp(GetLevelByExp(totalExp).level);

        /// <summary>
        /// Selects the terrain of a map type for the next world: the Village type is endless, every
        /// other type a fixed 128-cell world. The world definition itself is the voxel layer's part.
        /// </summary>
        public void SetCreativeMapTerrain(MapType mapType) => ApplyCreativeMapTerrain(mapType);

        partial void ApplyCreativeMapTerrain(MapType mapType);

        public void SetDataItemTagNew(string? json)
        {
            var list = ParseTags(json);
            if (list != null)
                lstItemTagNew = list;
        }

        public void SetDataCategoryTagNew(string? json)
        {
            var list = ParseTags(json);
            if (list != null)
                lstCategoryTagNew = list;
        }

        private static List<string>? ParseTags(string? json)
        {
            if (string.IsNullOrWhiteSpace(json))
                return null;
            try
            {
                var parsed = JsonSerializer.Deserialize<ItemTagNew>(json, DataAssets.JsonOptions);
                return parsed?.item is { Count: > 0 } list ? list : null;
            }
            catch (JsonException e)
            {
                Log.Warning("[GameData] Ignoring a malformed \"new\"-tag list: " + e.Message);
                return null;
            }
        }

        public bool IsItemHasTagNew(string id, bool valueDefault) =>
            lstItemTagNew is { Count: > 0 } ? lstItemTagNew.Contains(id) : valueDefault;

        public bool IsCategoryTagNew(string cate, bool valueDefault) =>
            lstCategoryTagNew is { Count: > 0 } ? lstCategoryTagNew.Contains(cate) : valueDefault;
    }
}

using Engine;
using Pg58.Ads;
using Pg58.Quest;
using Vesk.NPC;
using Vesk.Tutorial;
using Vesk.Utils;
using Voxels;

namespace Vesk.Creative
{
    /// <summary>One block of the world's block inventory and its default stock.</summary>
    public sealed class DataCreativeDefault
    {
        /// <summary>The block; its name is the block id everywhere (stock records, inventory, refills).</summary>
        public VoxelDefinition? data;
        /// <summary>The stock given when the world has no record for it, and by every refill.</summary>
        public int quantity;
    }

    /// <summary>
    /// The world session of the game scene: fills the block inventory from the world's stock
    /// records, rebuilds the saved models one per frame, and once the world is loaded starts the
    /// floating origin, creature spawning and the first ads. Created and destroyed with the scene.
    /// </summary>
    public sealed partial class CreativeModeController : Behaviour
    {
        public static CreativeModeController? Get;

        public VoxelEnvironment? env;
        /// <summary>The blocks of this world's inventory, in inventory order.</summary>
        public List<DataCreativeDefault> lstVoxelDefault = new();
        /// <summary>The daily quest group whose block request this session answers (the quest manager's when empty).</summary>
        public DailyQuestGroupSO? dailyGroup;
        /// <summary>Set by the first world-loaded event; later ones are ignored.</summary>
        public bool worldLoadDone;

        private IVoxelPlayer? _player;

        protected override void Awake()
        {
            Get = this;
            env ??= VoxelEnvironment.instance;
            if (env == null)
                return;
            env.OnInitialized -= OnInitialized;
            env.OnInitialized += OnInitialized;
            env.OnWorldLoaded -= OnWorldLoaded;
            env.OnWorldLoaded += OnWorldLoaded;
        }

        protected override void Start()
        {
            env ??= VoxelEnvironment.instance;
            var record = PlayerData.player_data;
            EntityManager.Get?.SetSpawnNumber(GameUtils.PercentNPCByQuantity((Helper.QualityDevice)(record?.quality_setting ?? 0)));
            if (record != null)
            {
                record.onQualityChange -= OnQualityChange;
                record.onQualityChange += OnQualityChange;
            }
            dailyGroup ??= QuestManager.Instance?.dailyQuestGroup;
            if (dailyGroup != null)
            {
                dailyGroup.randomVoxel -= RandomVoxel;
                dailyGroup.randomVoxel += RandomVoxel;
            }
            _player = env?.player;
            if (_player != null)
            {
                _player.OnPlayerGetDamage += OnPlayerGetDamage;
                _player.OnPlayerIsKilled += OnPlayerIsKilled;
            }
            var pacing = ActionAdsManager.Instance;
            if (pacing != null)
            {
                pacing.enableAutoForcedAds = true;
                pacing.OnForcedAdPopupShown -= OnShowForceAd;
                pacing.OnForcedAdPopupShown += OnShowForceAd;
            }
            var tutorial = TutorialManager.Instance;
            if (tutorial != null && tutorial.isTutorial)
                tutorial.OnCompleteGroupTutorial = OnCompleteTutorial;
        }

        protected override void OnDestroy()
        {
            // The automatic forced ads stay on; the home scene switches them off.
            var pacing = ActionAdsManager.Instance;
            if (pacing != null)
                pacing.OnForcedAdPopupShown -= OnShowForceAd;
            if (dailyGroup != null)
                dailyGroup.randomVoxel -= RandomVoxel;
            var record = PlayerData.player_data;
            if (record != null)
                record.onQualityChange -= OnQualityChange;
            if (_player != null)
            {
                _player.OnPlayerGetDamage -= OnPlayerGetDamage;
                _player.OnPlayerIsKilled -= OnPlayerIsKilled;
            }
            if (env != null)
            {
                env.OnInitialized -= OnInitialized;
                env.OnWorldLoaded -= OnWorldLoaded;
            }
            if (Get == this)
                Get = null;
        }
    }
}

using Engine;
using Vesk.Helper;
using Vesk.UI;
using Voxels;

namespace Vesk.Controller
{
    /// <summary>
    /// The game's hooks inside the voxel environment: the quality preset and the saved-world name
    /// when it is enabled, analytics at the stages of its start and at errors, a collection when it
    /// disposes of its world, the preview's check object, the block list's inventory answer and the
    /// block sounds. Attached once per run to the layer's events.
    /// </summary>
    public static partial class VoxelEnvironmentHooks
    {
        private static bool s_installed;
        private static VoxelEnvironment? s_hooked;

        private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<VoxelEnvironment, object> s_adopted = new();

        /// <summary>Hooks the game's environments that are enabled from now on (once per run).</summary>
        public static void Install()
        {
            if (s_installed)
                return;
            s_installed = true;
            VoxelEnvironment.OnEnvironmentEnabled += OnAnyEnvironmentEnabled;
        }

        /// <summary>
        /// Marks an environment as the game's own (the game scene's), before it is enabled: only those
        /// take the player's quality preset and save name, so a showcase's or a tool's environment keeps its own settings.
        /// </summary>
        public static void Adopt(VoxelEnvironment env) => s_adopted.AddOrUpdate(env, s_adopted);

        private static void OnAnyEnvironmentEnabled(VoxelEnvironment env)
        {
            if (s_adopted.TryGetValue(env, out _))
                OnEnvironmentEnabled(env);
        }

        /// <summary>The environment was enabled, before it starts initialising.</summary>
        public static void OnEnvironmentEnabled(VoxelEnvironment env)
        {
            var optimize = GameOptimize.api;
            if (optimize != null && optimize.IsLowQuality)
            {
                env.SetLowMemoryMode(true);
                OnSetLowQuality(env);
            }
            else
                OnSetQualityChange(env);
            PrepareBlockChannels();
            GameAudio.instance?.MakeSpareChannels();
            var record = PlayerData.player_data;
            if (record != null && !string.IsNullOrEmpty(record.current_creative_world_id) && !env.SetSaveFilename(record.current_creative_world_id))
                Log.Warning("The world id '" + record.current_creative_world_id + "' is not a valid world file name; the world will not be saved under it.");
            Attach(env);
        }

        private static void Attach(VoxelEnvironment env)
        {
            if (ReferenceEquals(s_hooked, env))
                return;
            s_hooked = env;
            env.OnChunkPoolWarming += () => GameFirebase.SendEventGame("warm_chunk");
            env.OnChunkPoolReady += () => GameFirebase.SendEventGame("chunk_pool_init");
            env.OnBeforeSystemsReady += GameOptimize.ForceGarbageCollect;
            env.OnSystemsReady += () => GameFirebase.SendEventGame("all_system_ready");
            env.OnErrorShown += _ => GameFirebase.SendEventGame(string.Format("show_error_{0}", env.initStage));
            env.OnWorldDisposed += OnWorldDisposed;
            env.OnModelHighlightCreated += CreateGoModelChild;
            env.OnSoundRequested += PlayBlockSound;
            env.customInventoryVisible = () => InventoryView.api != null && InventoryView.api.IsVisibleInventory;
        }

        private static void OnWorldDisposed()
        {
            Resources.UnloadUnusedAssets();
            GameOptimize.ForceGarbageCollect();
        }

        /// <summary>The preset of the record's quality setting: 1 low, 0 or 2 middle, 3 and anything else high.</summary>
        public static void OnSetQualityChange(VoxelEnvironment env)
        {
            var record = PlayerData.player_data;
            if (record == null)
                return;
            switch (record.quality_setting)
            {
                case 1:
                    OnSetLowQuality(env);
                    env.ApplyQualityPreset(VoxelQualityPreset.Low);
                    break;
                case 0:
                case 2:
                    env.ApplyQualityPreset(VoxelQualityPreset.Middle);
                    break;
                default:
                    env.ApplyQualityPreset(VoxelQualityPreset.High);
                    break;
            }
        }

        /// <summary>The low preset, which also writes Low into the record's setting.</summary>
        public static void OnSetLowQuality(VoxelEnvironment env)
        {
            Log.Info("OnSetLowQuanlity");
            env.ApplyQualityPreset(VoxelQualityPreset.Low);
            var record = PlayerData.player_data;
            if (record != null)
                record.quality_setting = (int)QualityDevice.Low;
        }

        /// <summary>Forgets the hooked environment (tests).</summary>
        public static void Reset() => s_hooked = null;
    }
}

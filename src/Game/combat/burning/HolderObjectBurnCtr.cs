using Engine;
using Vesk.Item;
using Voxels;

namespace Vesk.Controller
{
    /// <summary>
    /// The game scene's burning blocks, keyed by chunk and voxel index so a block burns once at a
    /// time, with one looping sound per kind of burn while any burn of that kind exists. It moves
    /// with the world on an origin shift, so a burn stays on its block.
    /// </summary>
    public sealed class HolderObjectBurnCtr : Behaviour
    {
        private static HolderObjectBurnCtr? s_instance;
        public static HolderObjectBurnCtr? Instance => s_instance != null ? s_instance : null;

        public const string ChannelPrefix = "burn_sfx";

        public List<InforBurn> inforBurns = new();
        public VoxelEnvironment? env;
        // Room for every burn made ahead of each kind burning at once.
        public List<BurnVoxel> burns = new(4 * BurnsAhead);

        private readonly Dictionary<Template, VfxControl.TypeEffect?> _kindOfTemplate = new();
        private Action<BurnVoxel>? _removeBurn, _checkBroken;
        private VoxelEnvironment? _shiftRegistered;

        protected override void Awake()
        {
            s_instance = this;
            // Made with the holder, not at a molotov's first burning block mid-fight.
            _removeBurn = RemoveBurnVoxel;
            _checkBroken = CheckVoxelBroken;
        }

        /// <summary>Burns of each kind made ahead (and kept): a molotov's throw sets up to 25 blocks alight at once, and a crowd's throwers land three more while they burn.</summary>
        public const int BurnsAhead = 100;

        protected override void Start()
        {
            env = VoxelEnvironment.instance;
            RegisterForShift();
            // Built while the world loads, not at the first throw: each kind's burns and the probe that names the kind.
            foreach (var kind in inforBurns)
            {
                if (kind.burnPerfab == null)
                    continue;
                KindOf(kind.burnPerfab);
                // Past the pool's cap a burn that went out is destroyed and the next one built: room for
                // those made ahead and for the ones shown while the fill still runs.
                kind.burnPerfab.maxPooled = Math.Max(kind.burnPerfab.maxPooled, 2 * BurnsAhead);
                kind.burnPerfab.FillOverFrames(BurnsAhead, transform);
            }
        }

        protected override void OnDestroy()
        {
            if (_shiftRegistered != null)
                _shiftRegistered.UnregisterTransformForOriginShift(transform);
            if (s_instance == this)
                s_instance = null;
        }

        private void RegisterForShift()
        {
            if (env == null || _shiftRegistered == env)
                return;
            env.RegisterTransformForOriginShift(transform);
            _shiftRegistered = env;
        }

        private VoxelEnvironment? Env
        {
            get
            {
                if (env == null)
                {
                    env = VoxelEnvironment.instance;
                    RegisterForShift();
                }
                return env;
            }
        }

        /// <summary>Sets the block at a scene position alight, or refreshes its burn.</summary>
        public void SpawnBurnVoxel(Vector3 pos, VfxControl.TypeEffect type, GameObject? lighter = null)
        {
            var e = Env;
            if (e == null)
                return;
            // The layer's found flag, not the index, tells a real cell: index 0 is one.
            if (!e.GetVoxelIndex(e.ToVoxelSpace(pos), out var chunk, out int index))
                return;
            SpawnBurnVoxel(pos, chunk, index, type, lighter);
        }

        public void SpawnBurnVoxel(Vector3 pos, VoxelChunk? chunk, int index, VfxControl.TypeEffect type, GameObject? lighter = null)
        {
            if (chunk == null || index < 0)
                return;
            var running = GetBurnVoxel(chunk, index);
            if (running != null)
            {
                running.ResetTimeBurn();
                running.lighter = lighter;
                return;
            }
            var kind = GetBurnPrefab(type);
            if (kind.burnPerfab == null)
                return;
            // A molotov sets a dozen blocks alight: a burn that went out serves the next block.
            var go = kind.burnPerfab.Spawn(pos, Quaternion.Identity, transform);
            go.transform.position = pos;
            var burn = go.GetComponent<BurnVoxel>();
            if (burn == null)
            {
                Template.Release(go);
                return;
            }
            burn.Init(chunk, index, kind.damage, kind.timeBurn, kind.timeDelayDame);
            burn.lighter = lighter;
            burn.OverTimeBurn = _removeBurn ??= RemoveBurnVoxel;
            burn.CheckVoxelAfterDamage = _checkBroken ??= CheckVoxelBroken;
            burns.Add(burn);
            PlayAudio(type, kind.audio);
        }

        public BurnVoxel? GetBurnVoxel(VoxelChunk? chunk, int voxelIndex)
        {
            foreach (var b in burns)
                if (b != null && ReferenceEquals(b.chunk, chunk) && b.voxelIndex == voxelIndex)
                    return b;
            return null;
        }

        /// <summary>The first kind whose template burns with <paramref name="type"/>; an empty kind when none.</summary>
        public InforBurn GetBurnPrefab(VfxControl.TypeEffect type)
        {
            foreach (var kind in inforBurns)
            {
                if (kind.burnPerfab == null)
                    continue;
                if (KindOf(kind.burnPerfab) == type)
                    return kind;
            }
            return default;
        }

        /// <summary>The burn kind a template's BurnVoxel names, read once from an inactive copy.</summary>
        private VfxControl.TypeEffect? KindOf(Template template)
        {
            if (_kindOfTemplate.TryGetValue(template, out var known))
                return known;
            var probe = template.Instantiate(active: false);
            var bv = probe.GetComponent<BurnVoxel>();
            VfxControl.TypeEffect? kind = bv != null ? bv.typeEffect : null;
            DestroyImmediate(probe);
            _kindOfTemplate[template] = kind;
            return kind;
        }

        public static string ChannelOf(VfxControl.TypeEffect type) => type switch
        {
            // Named once: every block set alight and every burn that goes out asks.
            VfxControl.TypeEffect.Fire => s_fireChannel,
            VfxControl.TypeEffect.AcidBurn => s_acidChannel,
            _ => ChannelPrefix + type,
        };

        private static readonly string s_fireChannel = ChannelPrefix + VfxControl.TypeEffect.Fire, s_acidChannel = ChannelPrefix + VfxControl.TypeEffect.AcidBurn;

        public void PlayAudio(VfxControl.TypeEffect type, AudioClip? audio) =>
            GameAudio.instance?.PlaySFX(ChannelOf(type), audio, 0.8f, false, true);

        /// <summary>After every step: the block still burns, or the fire drops one block, or it goes out.</summary>
        public void CheckVoxelBroken(BurnVoxel burn)
        {
            var pos = burn.transform.position;
            if (CheckVoxel(pos, out _, out _))
                return;
            var below = pos - new Vector3(0f, 1f, 0f);
            if (CheckVoxel(below, out var chunk, out int index) && GetBurnVoxel(chunk, index) == null)
            {
                burn.transform.position = below;
                return;
            }
            RemoveBurnVoxel(burn);
        }

        /// <summary>A block that exists and can hold fire (grass-like blocks cannot).</summary>
        public bool CheckVoxel(Vector3 pos, out VoxelChunk? chunk, out int index)
        {
            chunk = null;
            index = -1;
            var e = Env;
            if (e == null)
                return false;
            if (!e.GetVoxelIndex(e.ToVoxelSpace(pos), out chunk, out index) || chunk == null)
                return false;
            ref var v = ref chunk.voxels[index];
            if (!v.hasContent)
                return false;
            return !e.GetVoxelDefinition(v.typeIndex).canReplaceBuilding;
        }

        public void RemoveBurnVoxel(BurnVoxel burn)
        {
            burns.Remove(burn);
            var type = burn.typeEffect;
            burn.isBurn = false;
            burn.lighter = null;
            Template.Release(burn.gameObject);
            if (CheckOverBurnVoxelByType(type))
                GameAudio.instance?.StopSoundFX(ChannelOf(type));
        }

        public bool CheckOverBurnVoxelByType(VfxControl.TypeEffect type)
        {
            foreach (var b in burns)
                if (b != null && b.typeEffect == type)
                    return false;
            return true;
        }
    }
}

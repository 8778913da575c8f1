using Engine;
using Vesk.Helper;

namespace Vesk.Controller
{
    /// <summary>
    /// The effect registry of the whole run: turns an effect kind into an effect in the world.
    /// Ordinary requests show nothing on a low-tier device or with effects switched off; forced
    /// requests (burns, which carry their damage on the effect) always get their object.
    /// </summary>
    public sealed class VfxControl : Behaviour
    {
        public enum TypeEffect
        {
            Blood = 0,
            SpawnItem = 1,
            Rocket = 2,
            BulletContact = 3,
            MeleeImpact = 4,
            Fire = 5,
            Heal = 6,
            ClaimGold = 7,
            Shield = 8,
            Water_Splash = 9,
            Water_Bubble = 10,
            Firework = 11,
            AcidImpact = 12,
            AcidBurn = 13,
            SupEmitBubbler = 14,
            AcidExplosion = 15,
            Blood_green = 99,
            None = 200,
        }

        public struct EffectData
        {
            public Template? vfxPrefab;
            public TypeEffect type;

            public EffectData(TypeEffect type, Template? vfxPrefab)
            {
                this.type = type;
                this.vfxPrefab = vfxPrefab;
            }
        }

        public static VfxControl? api;
        public static VfxControl? Get => api;

        public List<EffectData> effectDatas = new();
        public Dictionary<TypeEffect, EffectData>? dictEffect;

        protected override void Awake()
        {
            // The registry takes over the field from any earlier one.
            api = this;
            DontDestroyOnLoad(gameObject);
        }

        protected override void Start() => BuildMap();

        protected override void OnDestroy()
        {
            if (api == this)
                api = null;
        }

        private void BuildMap()
        {
            dictEffect = new Dictionary<TypeEffect, EffectData>();
            foreach (var entry in effectDatas)
                dictEffect[entry.type] = entry;
        }

        // The effects of a fight, shown many at once (every hit, every shot that lands), and how many
        // of each are made ahead (about 5 KiB each): a City walk's fight showed over twenty sparks
        // of a crowd's rifles and shotguns together, and more than sixteen bloods.
        // Burns on creatures too: daylight sets every zombie of a night alight at once (fifteen and a boss).
        private static readonly (TypeEffect type, int ahead)[] s_fightEffects =
            [(TypeEffect.Blood, 24), (TypeEffect.Blood_green, 24), (TypeEffect.BulletContact, 32), (TypeEffect.MeleeImpact, FightEffectsAhead),
             (TypeEffect.Fire, BurnsAhead), (TypeEffect.AcidBurn, 4)];
        // And the player's own: a splash at every dive, the bubbles kept on the head after the first.
        private static readonly (TypeEffect type, int ahead)[] s_playerEffects = [(TypeEffect.Water_Splash, 2), (TypeEffect.Water_Bubble, 1)];
        public const int BurnsAhead = 16;
        public const int FightEffectsAhead = 16;

        /// <summary>
        /// A fight's worth of its hit effects built hidden under <paramref name="under"/> over the
        /// world's first frames, so the first shots and blows of a fight show reused ones.
        /// </summary>
        public void WarmAhead(Transform under)
        {
            if (dictEffect == null)
                BuildMap();
            foreach (var (type, ahead) in s_fightEffects)
                if (dictEffect!.TryGetValue(type, out var entry) && entry.vfxPrefab != null)
                    entry.vfxPrefab.FillOverFrames(ahead, under);
            foreach (var (type, ahead) in s_playerEffects)
                if (dictEffect!.TryGetValue(type, out var entry) && entry.vfxPrefab != null)
                    entry.vfxPrefab.FillOverFrames(ahead, under);
        }

        /// <summary>The gate and the lookup: the template for the kind, or null.</summary>
        public Template? GetEffect(TypeEffect type, bool forceVFX)
        {
            if (!forceVFX)
            {
                if (GameOptimize.api != null && GameOptimize.api.IsLowQuality)
                    return null;
                var record = PlayerData.player_data;
                if (record != null && record.vfx_enable < 0)
                    return null;
            }
            if (type == TypeEffect.Blood && GameData.api != null && GameData.api.creative_mode)
                type = TypeEffect.Blood_green;
            if (dictEffect == null)
                BuildMap();
            return dictEffect!.TryGetValue(type, out var entry) ? entry.vfxPrefab : null;
        }

        /// <summary>The effect at a point; the templates look right in their own orientation, so the direction is not used.</summary>
        public void SpawnVfx(TypeEffect type, Vector3 pos, Vector3 direc) => PlayVfx(type, pos, Quaternion.Identity);

        /// <summary>
        /// A one-shot effect nobody keeps: it comes from its template's pool and goes back there
        /// when it ends (a hit's sparks, blood), instead of being built anew for every hit.
        /// </summary>
        public void PlayVfx(TypeEffect type, Vector3 pos, Quaternion rot) => GetEffect(type, false)?.Spawn(pos, rot);

        public GameObject? SpawnVfx(TypeEffect type, Vector3 pos, Quaternion rot) => SpawnVfx(type, pos, rot, false);

        /// <summary>The effect as a child of <paramref name="parent"/>, following it.</summary>
        public GameObject? SpawnVfx(TypeEffect type, Transform? parent)
        {
            var template = GetEffect(type, false);
            if (template == null || parent == null)
                return null;
            // From its pool too: a one-shot one (the player's splash) goes back there as it ends.
            var fx = template.Spawn(parent.position, parent.rotation, parent);
            fx.transform.localPosition = Vector3.Zero;
            fx.transform.localRotation = Quaternion.Identity;
            return fx;
        }

        /// <summary>A burn's flames, whatever the settings say, from their template's pool (back there when the burn ends).</summary>
        public GameObject? SpawnBurnVfx(TypeEffect type, Vector3 pos, Quaternion rot) => GetEffect(type, true)?.Spawn(pos, rot);

        public GameObject? SpawnVfx(TypeEffect type, Vector3 pos, Quaternion rot, bool forceVfx)
        {
            var template = GetEffect(type, forceVfx);
            return template?.Instantiate(pos, rot);
        }
    }
}

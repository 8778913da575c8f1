using Engine;
using Engine.Tweening;
using Vesk.Controller;
using Vesk.Helper;
using Voxels;

namespace Vesk
{
    /// <summary>
    /// The player's record in the game scene (<see cref="instance"/>): life and its events, healing,
    /// respawn protection, the block inventory, the aim point and the model-follow switches. Life
    /// lives here; what death means is the player controller's.
    /// </summary>
    public sealed partial class PlayerObject : Behaviour, IVoxelPlayer
    {
        public string _playerName = "Player";
        public int _totalLife = 20;
        public int _life;
        public bool _infiniteInventory;
        public float _hitDelay = 0.2f;
        public int _hitDamage = 3;
        public float _hitRange = 5f;
        public int _hitDamageRadius = 1;
        public float bareHandsHitDelay = 0.2f;
        public int bareHandsHitDamage = 3;
        public float bareHandsHitRange = 5f;
        public int bareHandsHitDamageRadius = 1;
        public Transform? _crosshair;
        public int _selectedItemIndex = -1;
        public List<InventoryItem>? playerItems;
        /// <summary>Keeps the character model on the player.</summary>
        public FollowTarget? modelFollow;
        public bool imortalStatus;
        public bool initialized;
        public bool justReleaseAttackJoystick;
        public Tween delayJustUpJoystick;
        public Tween rotationTween;
        public GameObject? shieldVfx;
        public bool imortal_check;
        public float time_delay_imortal;

        /// <summary>Seconds of protection after a respawn and after a full-screen ad's call.</summary>
        public const float ImmortalSeconds = 5f;
        public const int InventoryCapacity = 250;

        private static PlayerObject? s_instance;

        /// <summary>The player object: the cached one, else the one on the environment's player object (added there when missing).</summary>
        public static PlayerObject? instance
        {
            get
            {
                if (s_instance) return s_instance;
                s_instance = null;
                var env = VoxelEnvironment.instance;
                var go = env != null ? env.playerGameObject : null;
                if (go == null) return null;
                s_instance = go.GetComponentInChildren<IVoxelPlayer>(true) as PlayerObject ?? go.AddComponent<PlayerObject>();
                return s_instance;
            }
        }

        public string playerName { get => _playerName; set => _playerName = value; }
        public int totalLife { get => _totalLife; set => _totalLife = value; }
        public int life { get => _life; set => _life = value; }
        public float hitDelay { get => _hitDelay; set => _hitDelay = value; }
        public int hitDamage { get => _hitDamage; set => _hitDamage = value; }
        public float hitRange { get => _hitRange; set => _hitRange = value; }
        public float hitDamageRadius { get => _hitDamageRadius; set => _hitDamageRadius = (int)value; }

        public float GetHitDelay() => _hitDelay;
        public float GetHitRange() => _hitRange;
        public int GetHitDamage() => _hitDamage;
        public float GetHitDamageRadius() => _hitDamageRadius;

        public Transform GetTransform() => transform;

        public Transform? GetCrosshair() => _crosshair;

        protected override void Awake()
        {
            if (!s_instance) s_instance = this;
        }

        protected override void OnEnable()
        {
            int max = DefaultMaxHp;
            _totalLife = max;
            _life = max;
            playerItems ??= new List<InventoryItem>(InventoryCapacity);
            _selectedItemIndex = -1;
            initialized = true;
        }

        protected override void OnDestroy()
        {
            if (ReferenceEquals(s_instance, this)) s_instance = null;
            delayJustUpJoystick.Kill();
            rotationTween.Kill();
        }

        /// <summary>The default data's maximum life (20 without global data).</summary>
        private static int DefaultMaxHp => GameData.api?.dataDefaultSO?.player.maxHp ?? 20;
    }
}

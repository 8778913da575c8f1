using Engine;
using Vesk.Character;
using Vesk.Controller;
using Vesk.Utils;

namespace Vesk.Item
{
    /// <summary>
    /// Base of everything a character can hold, drop, place or ride. Subclasses replace the
    /// virtual slots in this order: the start step, <see cref="Init"/>, <see cref="SetIsUse"/>,
    /// <see cref="EquipItem"/>, <see cref="UnequipItem"/>, <see cref="ResetUseItem"/>,
    /// <see cref="OnAddDamage"/>.
    /// </summary>
    public partial class ItemCtr : Behaviour, IPoolReleased, IBuiltAhead
    {
        /// <summary>Instance id: the catalogue id and a random suffix; names the item's sound channels.</summary>
        public string ID = string.Empty;
        public ItemSO? data;
        /// <summary>True while the holder presses attack; weapons act on it every frame.</summary>
        public bool isUse;
        /// <summary>The character root holding the item; weapons send it as their damage sender.</summary>
        public GameObject? user;
        public Collider? colliderDetect;
        public Rigidbody? rig;
        /// <summary>Attack animation state the holder plays with this melee item.</summary>
        public string? nameAnim;
        public Attach_slot attach_slot = Attach_slot.None;
        /// <summary>Grip point of the model; the attach point brings it onto itself.</summary>
        public Transform? posHandle;
        /// <summary>Grip rotation in degrees (held local rotation: x, y - 90, z).</summary>
        public Vector3 eulerHandle;
        public Vector3 scale_drop = Vector3.One;
        public AudioClip? itemSound;
        public float forceShakeCam;
        public bool canSelect = true;
        public bool equiped;
        public bool isDrop;
        public bool inited;
        public DamageReceiver? damageReceiver;
        public float durability = 100f;
        public float max_durability;
        public bool isDie;
        /// <summary>Run by a melee weapon when its damage window opens (a multi-item sets it on its first child).</summary>
        public Action? actionStartHandle;

        public bool IsEquiped => equiped;

        /// <summary>The sound channel of this instance's use sounds.</summary>
        public string SoundChannel
        {
            get
            {
                // Asked every frame by items in use: made again only when the id changes.
                if (!ReferenceEquals(_soundChannelOf, ID))
                {
                    _soundChannelOf = ID;
                    _soundChannel = "itemSFX_" + ID;
                }
                return _soundChannel!;
            }
        }

        private string? _soundChannel, _soundChannelOf;

        /// <summary>
        /// The id of a pooled item's earlier show, taken again when it is reused: its sound channels
        /// are named after it, and a new id each life left a channel behind every time.
        /// </summary>
        [KeepOnReuse] private string? _reusedId;

        public void OnReleasedToPool() => _reusedId = ID;

        /// <summary>
        /// Built ahead into a pool: its id and its channel's name are made now, while the world loads,
        /// not at its first life's start and first sound mid-fight. The channel itself waits for the
        /// first sound: made ahead for every item a world builds, they held about 2 MiB.
        /// </summary>
        public void OnBuiltAhead()
        {
            _reusedId ??= NewId();
            _soundChannelOf = _reusedId;
            _soundChannel = "itemSFX_" + _reusedId;
            GameAudio.instance?.NameChannelAhead(_soundChannel);
            PrepareAhead(_soundChannel);
            _ = OnAddDamageAction;
        }

        /// <summary>What a kind of item makes beside its id while built ahead: its side channels' names (a start or end sound, beside <paramref name="channel"/>), its waits and calls.</summary>
        protected virtual void PrepareAhead(string channel) { }

        private string NewId() => (data?.id ?? string.Empty) + GameUtils.GenerateUniqueID(7, 11);

        /// <summary>A channel beside <see cref="SoundChannel"/> (its start or end sound), made once per channel.</summary>
        protected string SoundChannelWith(string suffix, ref string? cache) => SideChannel(SoundChannel, suffix, ref cache);

        /// <summary>The channel <paramref name="main"/> + <paramref name="suffix"/>, made once per main channel.</summary>
        protected static string SideChannel(string main, string suffix, ref string? cache)
        {
            if (cache == null || cache.Length != main.Length + suffix.Length || !cache.StartsWith(main, StringComparison.Ordinal))
                cache = main + suffix;
            return cache;
        }

        /// <summary>Held local rotation of the grip.</summary>
        public Quaternion GripRotation => Quat.Euler(eulerHandle.X, eulerHandle.Y - 90f, eulerHandle.Z);

        // 1. the start step
        protected override void Start()
        {
            if (!inited)
                Init();
        }

        // 2.
        public virtual void Init()
        {
            equiped = false;
            max_durability = durability;
            inited = true;
            ID = _reusedId ?? NewId();
            isUse = false;
            LoadComponent();
        }

        // 3.
        public virtual void SetIsUse(bool isUse) => this.isUse = isUse;

        // 4.
        public virtual void EquipItem(GameObject? user, PlayerCharacterEquipment? equipment) => EquipBase(user);

        // 5.
        public virtual void UnequipItem(PlayerCharacterEquipment? equipment) => UnequipBase();

        // 6.
        public virtual void ResetUseItem() => isUse = false;

        // 7. Hurtable subclasses subtract durability or health here.
        public virtual void OnAddDamage(InforDamageRecieve inforDame) { }

        /// <summary>The category of the catalogue entry, or All without one.</summary>
        public TypeItem Category => data?.category ?? TypeItem.All;
    }
}

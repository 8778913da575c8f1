using Engine;
using Engine.Tweening;
using Pg58.Ads;
using Vesk.Item;
using Vesk.Utils;

namespace Vesk.Controller
{
    /// <summary>
    /// The loot of the whole run: when a creature or pet dies it rolls coins, health or a
    /// catalogue item normally unlocked by a rewarded ad, by weight, and drops a spinning
    /// dropper there. An ad-marked item asks for a rewarded ad before it is handed over.
    /// </summary>
    public sealed partial class HandleKillObject : Behaviour
    {
        public enum TypeDrop
        {
            Gold = 0,
            HP = 1,
            Item = 2,
        }

        /// <summary>One row of the loot table: its kind, weight and whether its drops carry the ad marker.</summary>
        public struct PercentTypeDrop
        {
            public TypeDrop type;
            public int number;
            public bool isAds;

            public PercentTypeDrop(TypeDrop type, int number, bool isAds = false)
            {
                this.type = type;
                this.number = number;
                this.isAds = isAds;
            }
        }

        /// <summary>One amount row: the amount and its share out of 100.</summary>
        public struct PercentRandom
        {
            public int valueItem;
            public int percent;

            public PercentRandom(int valueItem, int percent)
            {
                this.valueItem = valueItem;
                this.percent = percent;
            }
        }

        public struct DataOtherItem
        {
            public Template? prefab;
            public AudioClip? audioClaim;
            public List<PercentRandom> percentRandoms;
        }

        private static HandleKillObject? s_instance;
        public static HandleKillObject? Instance => s_instance != null ? s_instance : null;

        public const float PickUpDelayAfterAd = 0.1f;

        public List<PercentTypeDrop> percent = new();
        public List<DropperItem?> listDropperItem = new();
        public DataOtherItem datacoin = new() { percentRandoms = new() };
        public DataOtherItem datahp = new() { percentRandoms = new() };
        public Template? itemDropPrefab;
        public int maxItem = 10;
        public List<ItemSO> listItemLook = new();
        public int total;

        protected override void Awake()
        {
            if (s_instance != null && s_instance != this)
            {
                Destroy(gameObject);
                return;
            }
            s_instance = this;
            DontDestroyOnLoad(gameObject);
        }

        protected override void Start() => total = SumWeights(percent);

        protected override void OnDestroy()
        {
            if (s_instance == this)
                s_instance = null;
        }

        public static int SumWeights(List<PercentTypeDrop> rows)
        {
            int sum = 0;
            foreach (var r in rows) sum += r.number;
            return sum;
        }

        /// <summary>Rolls and drops one loot at a position.</summary>
        private static readonly int s_traceDrop = FrameTrace.Section("loot: drop");

        public void HandleKill(Vector3 pos)
        {
            long traced = FrameTrace.Begin();
            HandleKillUntraced(pos);
            FrameTrace.End(s_traceDrop, traced);
        }

        private void HandleKillUntraced(Vector3 pos)
        {
            if (percent.Count == 0)
            {
                Log.Warning("HandleKillObject: the loot table is empty; nothing drops.");
                return;
            }
            // Filled in place: a kill a second must not leave a list behind each time.
            FillListItemLook(listItemLook);
            if (total <= 0)
                total = SumWeights(percent);
            int r = Rand.Range(0, total);
            var (kind, isAds) = GetTypeDrop(r);
            if (kind == TypeDrop.Item && listItemLook.Count == 0)
                (kind, isAds) = (percent[0].type, percent[0].isAds);
            Dropping(kind, isAds, pos);
        }

        /// <summary>The catalogue's ad-locked items not yet unlocked by an ad this run.</summary>
        public List<ItemSO> GetListItemLook()
        {
            var list = new List<ItemSO>();
            FillListItemLook(list);
            return list;
        }

        private static void FillListItemLook(List<ItemSO> list)
        {
            list.Clear();
            var defaults = GameData.api?.dataDefaultSO?.lstItemDefault;
            if (defaults == null)
                return;
            var unlocked = GameSave.api?.lstItemUnlockReward;
            foreach (var so in defaults)
                if (so != null && so.lockType == LockType.Ads && (unlocked == null || !unlocked.Contains(so.id)))
                    list.Add(so);
        }

        /// <summary>The weight walk: the first row after whose weight the roll is used up (the first row when none).</summary>
        public (TypeDrop, bool) GetTypeDrop(int number)
        {
            foreach (var row in percent)
            {
                number -= row.number;
                if (number <= 0)
                    return (row.type, row.isAds);
            }
            return percent.Count > 0 ? (percent[0].type, percent[0].isAds) : (TypeDrop.Gold, false);
        }

        public int GetGold() => RollAmount(datacoin.percentRandoms, Rand.Range(0, 100));

        public int GetHP() => RollAmount(datahp.percentRandoms, Rand.Range(0, 100));

        /// <summary>The amount walk over shares out of 100; high rolls past the rows give the last row.</summary>
        public static int RollAmount(List<PercentRandom>? rows, int roll)
        {
            if (rows == null || rows.Count == 0)
                return 0;
            foreach (var row in rows)
            {
                roll -= row.percent;
                if (roll <= 0)
                    return row.valueItem;
            }
            return rows[^1].valueItem;
        }

        public DropperItem? SpawnDropper(Vector3 pos)
        {
            if (itemDropPrefab == null)
                return null;
            // Droppers come and go with every kill: one that went is shown again (it starts over when its template says so).
            var go = itemDropPrefab.Spawn(pos, Quaternion.Identity, OriginShiftManager.DynamicRoot);
            go.transform.position = pos;
            var dropper = go.GetComponent<DropperItem>();
            AddDropperItem(dropper);
            return dropper;
        }

        /// <summary>
        /// A world's loot built while it loads, under <paramref name="under"/>: a dropper and a coin and a
        /// heart model for every drop the cap keeps and the one that pushes the oldest out, and one of
        /// each catalogue item, so the first kills show reused ones instead of building them mid-fight.
        /// </summary>
        public void WarmAhead(Transform under)
        {
            int n = Math.Max(1, maxItem) + 1;
            listDropperItem.EnsureCapacity(n);
            _pick ??= PickDropperItem;
            itemDropPrefab?.FillOverFrames(n, under);
            datacoin.prefab?.FillOverFrames(n, under);
            datahp.prefab?.FillOverFrames(n, under);
            // And one of every catalogue item a kill may drop (the first drop of a kind is a whole item
            // built), at once: the registry then reads their guns' shots and throwers' charges off them.
            FillListItemLook(listItemLook);
            foreach (var so in listItemLook)
                if (so.prefab != null) DropPool(so.prefab).FillNow(1, under);
        }

        // Made once: a method group handed over makes a new delegate every kill.
        private Action<DropperItem>? _pick;

        public void Dropping(TypeDrop type, bool isAds, Vector3 pos)
        {
            var dropper = SpawnDropper(pos);
            if (dropper == null)
                return;
            switch (type)
            {
                case TypeDrop.Gold:
                {
                    int gold = GetGold();
                    if (Log.debugHeard) Log.Debug("number Gold " + gold);
                    var model = datacoin.prefab?.Spawn(Vector3.Zero, Quaternion.Identity);
                    dropper.Init(dropper.GoldRecord(gold, datacoin.audioClaim), model?.transform, _pick ??= PickDropperItem, isAds, 1f, 2f, 0f);
                    break;
                }
                case TypeDrop.HP:
                {
                    int hp = GetHP();
                    if (Log.debugHeard) Log.Debug("number HP " + hp);
                    var model = datahp.prefab?.Spawn(Vector3.Zero, Quaternion.Identity);
                    dropper.Init(dropper.HpRecord(hp, datahp.audioClaim), model?.transform, _pick ??= PickDropperItem, isAds, 1f, 2f, 0f);
                    break;
                }
                default:
                {
                    var item = GetItemCtr(out var so);
                    if (item == null || so == null)
                    {
                        RemoveDropperItem(dropper);
                        Template.Release(dropper.gameObject);
                        return;
                    }
                    float tilt = -45f;
                    if (so.category == TypeItem.Animal)
                    {
                        tilt = 0f;
                        var capsule = item.GetComponentInChildren<CapsuleCollider>();
                        if (capsule != null) capsule.enabled = false;
                    }
                    dropper.Init(dropper.ItemRecord(item), item.transform, _pick ??= PickDropperItem, isAds, so.scaleAds, so.offsetAds, tilt);
                    break;
                }
            }
        }

        /// <summary>A random ad-locked item, made and frozen for the dropper.</summary>
        public ItemCtr? GetItemCtr() => GetItemCtr(out _);

        private ItemCtr? GetItemCtr(out ItemSO? so)
        {
            so = null;
            if (listItemLook.Count == 0)
                return null;
            so = listItemLook[Rand.Range(0, listItemLook.Count)];
            var template = so.prefab;
            if (template == null)
                return null;
            // A drop builds a whole item: one pushed out by the cap comes back for the next drop of its kind.
            var go = DropPool(template).Spawn(Vector3.Zero, Quaternion.Identity);
            var item = go.GetComponent<ItemCtr>() ?? go.GetComponentInChildren<ItemCtr>();
            if (item == null)
            {
                Log.Warning("HandleKillObject: catalogue item '" + so.id + "' has no item component; not dropped.");
                Destroy(go);
                return null;
            }
            item.OnOffCollider(false);
            item.SetIsKinematic(true);
            item.isDrop = true;
            item.canSelect = true;
            var dr = item.damageReceiver != null ? item.damageReceiver : item.GetComponent<DamageReceiver>();
            if (dr != null)
                dr.canAddDamage = false;
            return item;
        }

        // Drops of each catalogue item pool apart from the item's own template: a drop is frozen
        // (collider off, body kinematic), which a restart does not put back, so it must never
        // come back as a townsperson's weapon. A drop the player picks up leaves its pool.
        private readonly Dictionary<Template, Template> _dropPools = new();

        private Template DropPool(Template item)
        {
            if (_dropPools.TryGetValue(item, out var pool))
                return pool;
            pool = item.Twin();
            pool.restartOnReuse = true;
            pool.maxPooled = Math.Max(1, maxItem);
            _dropPools.Add(item, pool);
            return pool;
        }

        /// <summary>Past the cap the oldest dropper goes.</summary>
        public void AddDropperItem(DropperItem? dropperItem)
        {
            if (dropperItem == null)
                return;
            listDropperItem.Add(dropperItem);
            while (listDropperItem.Count > maxItem)
            {
                var old = listDropperItem[0];
                listDropperItem.RemoveAt(0);
                if (old != null)
                    Template.Release(old.gameObject);
            }
        }

        public void RemoveDropperItem(DropperItem? item)
        {
            if (item is null)
                return;
            listDropperItem.Remove(item);
        }

        /// <summary>The pick-up: an ad-marked drop that needs one asks for a rewarded ad first.</summary>
        public void PickDropperItem(DropperItem dr)
        {
            if (dr == null || dr.DataDropKill == null)
            {
                RemoveDropperItem(dr);
                if (dr != null)
                    Template.Release(dr.gameObject);
                return;
            }
            if (dr.isAds && !dr.DataDropKill.IsUnlockReward())
            {
                var ads = ActionAdsManager.Instance;
                if (ads == null)
                    return;
                // Droppers are reused: one pushed out while the ad ran is another drop by now.
                int life = Template.LifeOf(dr.gameObject);
                ads.ShowRewardItemAd(ok =>
                {
                    if (!ok)
                        return;
                    Tweens.DelayedCall(PickUpDelayAfterAd, () =>
                    {
                        if (dr != null && Template.LifeOf(dr.gameObject) == life)
                            OnPickSuccess(dr);
                    });
                });
                return;
            }
            OnPickSuccess(dr);
        }

        public void OnPickSuccess(DropperItem dr)
        {
            var data = dr.DataDropKill;
            dr.actionPick = null;
            data?.PickUp();
            RemoveDropperItem(dr);
            Template.Release(dr.gameObject);
        }
    }
}

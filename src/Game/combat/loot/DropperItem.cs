using Engine;
using Vesk.Utils;

namespace Vesk.Item
{
    /// <summary>A spinning loot object; the player collects it by walking into its trigger.</summary>
    public class DropperItem : Behaviour, IPoolReleased, IBuiltAhead
    {
        public DataDropKill? data;
        public Transform? holderModel;
        public Transform? ads;
        public Vector3 rotationSpeed = new(0f, 25f, 0f);
        public bool isAds;
        public Action<DropperItem>? actionPick;

        public DataDropKill? DataDropKill => data;

        // A pooled dropper's own coin and health records, filled anew for each drop it shows, and
        // made with it: a pet's first death mid-walk drops loot from a dropper built ahead.
        [KeepOnReuse] private DataDropTypeGold? _goldRecord = new(0, null);
        [KeepOnReuse] private DataDropTypeHP? _hpRecord = new(0, null);
        [KeepOnReuse] private DataDropTypeItem? _itemRecord = new(null);

        /// <summary>This dropper's coin record with the drop's amount.</summary>
        public DataDropTypeGold GoldRecord(int gold, AudioClip? audio)
        {
            var r = _goldRecord ??= new DataDropTypeGold(gold, audio);
            r.gold = gold;
            r.audio = audio;
            return r;
        }

        /// <summary>This dropper's item record with the drop's item.</summary>
        public DataDropTypeItem ItemRecord(ItemCtr item)
        {
            var r = _itemRecord ??= new DataDropTypeItem(item);
            r.itemCtr = item;
            return r;
        }

        /// <summary>This dropper's health record with the drop's amount.</summary>
        public DataDropTypeHP HpRecord(int hp, AudioClip? audio)
        {
            var r = _hpRecord ??= new DataDropTypeHP(hp, audio);
            r.hp = hp;
            r.audio = audio;
            return r;
        }

        /// <summary>The model shown inside; it goes with the dropper (back to its own pool when it has one).</summary>
        private Transform? _model;

        public void Init(DataDropKill? data, Transform? model, Action<DropperItem>? actionPick, bool isAds, float scale, float offsetAds, float angle)
        {
            this.data = data;
            this.actionPick = actionPick;
            SetDataModel(model, scale, angle);
            if (ads != null)
            {
                ads.localPosition = new Vector3(0f, offsetAds, 0f);
                ads.gameObject.SetActive(isAds);
            }
            this.isAds = isAds;
        }

        public void SetDataModel(Transform? model, float scale, float angle)
        {
            if (model == null)
                return;
            _model = model;
            var holder = holderModel != null ? holderModel : transform;
            model.SetParent(holder, false);
            model.localPosition = Vector3.Zero;
            model.localScale = new Vector3(scale, scale, scale);
            model.localRotation = Quat.AngleAxis(angle, Vector3.UnitX) * model.localRotation;
        }

        /// <summary>Built ahead with the world's loot: room on its holder for the model its first drop shows.</summary>
        public void OnBuiltAhead()
        {
            var holder = holderModel != null ? holderModel : transform;
            holder.ReserveChildren(holder.childCount + 1);
        }

        /// <summary>Back to the pool: the model leaves for its own, so the next drop shows its own.</summary>
        public void OnReleasedToPool()
        {
            var model = _model;
            _model = null;
            if (model == null || !model.IsChildOf(transform))
                return;
            model.SetParent(null, false);
            Template.Release(model.gameObject);
        }

        protected override void Update()
        {
            if (isAds && ads != null && Camera.main != null)
            {
                var to = Camera.main.transform.position - ads.position;
                if (to.LengthSquared() > 1e-12f)
                    ads.rotation = Quat.LookRotation(to);
            }
            if (holderModel != null)
                holderModel.Rotate(rotationSpeed * Time.deltaTime);
        }

        protected override void OnTriggerEnter(Collider other)
        {
            if (other == null || actionPick == null)
                return;
            if (other.gameObject.layer != Layers.NameToLayer(LayerItem.LAYER_CHARACTER))
                return;
            actionPick(this);
        }
    }
}

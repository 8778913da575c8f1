using Engine;
using Vesk.Controller;

namespace Vesk.Item
{
    /// <summary>The physical states of an item: lying in the world, held, preview, carried by a dropper.</summary>
    public partial class ItemCtr
    {
        /// <summary>Finds the item's own body and collider, each only while empty.</summary>
        public void LoadComponent()
        {
            if (rig == null) rig = GetComponent<Rigidbody>();
            if (colliderDetect == null) colliderDetect = GetComponent<Collider>();
        }

        /// <summary>Lying in the world: drop sound, body awake, collider on, drop scale.</summary>
        public void Drop()
        {
            LoadComponent();
            GameAudio.DropItemSound();
            if (rig != null) rig.isKinematic = false;
            if (colliderDetect != null) colliderDetect.enabled = true;
            transform.localScale = scale_drop;
        }

        public void SetIsKinematic(bool isKinematic)
        {
            LoadComponent();
            if (rig != null) rig.isKinematic = isKinematic;
        }

        public void OnOffCollider(bool isOn)
        {
            LoadComponent();
            if (colliderDetect != null) colliderDetect.enabled = isOn;
        }

        /// <summary>Frozen for display (the ad offer's frame).</summary>
        public void PreviewItem()
        {
            LoadComponent();
            isUse = false;
            isDrop = true;
            if (colliderDetect != null) colliderDetect.enabled = false;
            if (rig != null)
            {
                rig.useGravity = false;
                rig.isKinematic = true;
            }
        }

        /// <summary>The base equip: stopped dead, collider off and a trigger, kinematic, scale 1.</summary>
        protected void EquipBase(GameObject? user)
        {
            LoadComponent();
            this.user = user;
            isDrop = false;
            equiped = true;
            if (colliderDetect != null) colliderDetect.enabled = false;
            if (rig != null)
            {
                rig.useGravity = false;
                rig.isKinematic = false;
                rig.velocity = Vector3.Zero;
                rig.angularVelocity = Vector3.Zero;
                rig.isKinematic = true;
            }
            if (colliderDetect != null) colliderDetect.isTrigger = true;
            transform.localScale = Vector3.One;
        }

        /// <summary>The base release: falls and lies in the world like a dropped item.</summary>
        protected void UnequipBase()
        {
            LoadComponent();
            user = null;
            equiped = false;
            if (colliderDetect != null) colliderDetect.enabled = true;
            if (rig != null)
            {
                rig.useGravity = true;
                rig.isKinematic = false;
            }
            if (colliderDetect != null) colliderDetect.isTrigger = false;
            transform.localScale = scale_drop;
            ResetUseItem();
        }

        /// <summary>Binds the item's own damage receiver to <see cref="OnAddDamage"/>, finding it on the object when empty.</summary>
        protected void BindDamageReceiver()
        {
            if (damageReceiver == null) damageReceiver = GetComponent<DamageReceiver>();
            if (damageReceiver != null) damageReceiver.SetAction(gameObject, OnAddDamageAction);
        }

        private Action<InforDamageRecieve>? _onAddDamage;

        /// <summary><see cref="OnAddDamage"/> as a delegate, made once (built ahead, or at the first bind): a pooled item's every life binds it again.</summary>
        protected Action<InforDamageRecieve> OnAddDamageAction => _onAddDamage ??= OnAddDamage;
    }
}

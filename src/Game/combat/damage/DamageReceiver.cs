using Engine;
using Vesk.Utils;

namespace Vesk.Controller
{
    /// <summary>
    /// The single damage entry of every damageable object but blocks: filters the hit, shows the
    /// receiver's own hit effect when asked and hands a copy of the record to the owner's handler.
    /// </summary>
    public sealed class DamageReceiver : Behaviour
    {
        public Action<InforDamageRecieve>? ActionReceiverDamage;
        /// <summary>The owner's object; hits it sent itself are ignored.</summary>
        public GameObject? objectRecieve;
        public bool canAddDamage = true;
        /// <summary>While false, turrets never choose this receiver.</summary>
        public bool can_target = true;
        public VfxControl.TypeEffect effect_type = VfxControl.TypeEffect.Blood;

        public void SetAction(GameObject? objectReciver, Action<InforDamageRecieve>? action)
        {
            objectRecieve = objectReciver;
            ActionReceiverDamage = action;
        }

        public void AddDamage(InforDamageRecieve damage, bool canSpawnEffect)
        {
            if (!canAddDamage)
                return;
            if (IsOwnHit(damage.objectSender))
                return;
            if (canSpawnEffect && VfxControl.api != null)
                VfxControl.api.SpawnVfx(effect_type, damage.pos, damage.direction);
            ActionReceiverDamage?.Invoke(damage);
        }

        /// <summary>An empty or destroyed sender is the same as an empty owner.</summary>
        public bool IsOwnHit(GameObject? sender)
        {
            bool senderEmpty = sender == null;
            bool ownerEmpty = objectRecieve == null;
            if (senderEmpty || ownerEmpty)
                return senderEmpty && ownerEmpty;
            return ReferenceEquals(sender, objectRecieve);
        }

        /// <summary>Whether this receiver sits on the decoration-voxel layer (no shake, no hit effect there).</summary>
        public bool IsOnVoxelObjectLayer => IsVoxelObjectLayer(gameObject.layer);

        public static bool IsVoxelObjectLayer(int layer)
        {
            int voxelObject = Layers.NameToLayer(VoxelObject.VOXEL_PREFAB);
            return voxelObject >= 0 && layer == voxelObject;
        }

        /// <summary>
        /// Delivers one weapon hit following the decoration-voxel rule: on that layer the record
        /// carries no shake and no hit effect is shown; otherwise the weapon's own shake and effect.
        /// Returns false when the receiver was on that layer.
        /// </summary>
        public bool Deliver(GameObject? sender, int damage, Vector3 pos, Vector3 direction, float forceShakeCam, bool effect = true)
        {
            bool voxelObject = IsOnVoxelObjectLayer;
            AddDamage(new InforDamageRecieve(sender, damage, pos, direction, voxelObject ? 0f : forceShakeCam), !voxelObject && effect);
            return !voxelObject;
        }
    }
}

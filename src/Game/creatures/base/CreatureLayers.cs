using Engine;
using Vesk.Controller;
using Vesk.Utils;

namespace Vesk.NPC
{
    /// <summary>The layers creatures' hit volumes hurt, and where a touched collider's damage receiver sits.</summary>
    public static class CreatureLayers
    {
        /// <summary>Townspeople, loose items and pets, and characters; with <paramref name="includeZombies"/> zombies too.</summary>
        public static bool IsHittable(int layer, bool includeZombies)
        {
            if (layer < 0) return false;
            return layer == Layers.NameToLayer(LayerItem.LAYER_NPC)
                || layer == Layers.NameToLayer(LayerItem.LAYER_ITEM)
                || layer == Layers.NameToLayer(LayerItem.LAYER_CHARACTER)
                || (includeZombies && layer == Layers.NameToLayer(LayerItem.LAYER_ZOMBIE));
        }

        /// <summary>The receiver on the collider's object, else on its body's object.</summary>
        public static DamageReceiver? ReceiverOf(Collider other)
        {
            var r = other.GetComponent<DamageReceiver>();
            if (r != null) return r;
            var body = other.attachedRigidbody;
            return body != null ? body.GetComponent<DamageReceiver>() : null;
        }
    }
}

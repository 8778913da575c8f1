/*
 * Reacts to what a townsperson's trigger touches: an empty-handed one hands a suitable loose item
 * to OnEquipItem, and contact with the player eases its walk animation towards standing.
 */
using Engine;
using Vesk.Controller;
using Vesk.Item;
using Vesk.Tutorial;
using Vesk.Utils;

namespace Vesk.NPC
{
    public partial class NPCController
    {
        /// <summary>An empty-handed townsperson takes up a gun, melee weapon or explosive it touches (not while the tutorial runs).</summary>
        protected override void OnTriggerEnter(Collider other)
        {
            if (currentEquip != null) return;
            var tutorial = TutorialManager.Instance;
            if (tutorial != null && tutorial.isTutorial) return;
            var go = other.gameObject;
            if (go.layer == Layers.NameToLayer(LayerItem.LAYER_ITEM))
            {
                var item = go.GetComponentInParent<ItemCtr>();
                if (item == null) return;
                var hud = GameView.api;
                if (hud != null) hud.offHand(item);
                // The "or" parts belong to the type pattern, so the test for an item not yet held
                // covers the three kinds alike.
                if (!item.equiped && item.Category is TypeItem.Gun or TypeItem.Stabbing or TypeItem.Explosive) OnEquipItem(item);
                return;
            }
            if (go.CompareTag(TagName.Player) && animatorModel != null)
                animatorModel.SetFloat(ParamForward, 0f, AnimDamp, Time.deltaTime);
        }
    }
}

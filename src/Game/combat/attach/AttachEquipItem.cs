using Engine;

namespace Vesk.Item
{
    /// <summary>
    /// An attach point on a character model's bone: it holds one item at its grip every frame and,
    /// for a gun in use or zoomed, turns the gun toward the holder's aim point.
    /// </summary>
    public sealed class AttachEquipItem : Behaviour
    {
        public Attach_slot slot;
        public ItemCtr? targetItem;
        public Transform? crosshair;

        /// <summary>Holds an item (its grip rotation set at once); no item frees the point.</summary>
        public void SetAttachItem(ItemCtr? itemCtr, Transform? attackCrossHair)
        {
            targetItem = itemCtr;
            crosshair = attackCrossHair;
            if (itemCtr != null) itemCtr.transform.localRotation = itemCtr.GripRotation;
        }

        // After the animation has posed the bones, so the item sits on this frame's hand.
        protected override void LateUpdate() => FollowStep();

        /// <summary>Puts the item's grip point on this point, then sets its pose.</summary>
        public void FollowStep()
        {
            var item = targetItem;
            if (item == null) return;
            var t = item.transform;
            var handle = item.posHandle != null ? item.posHandle.position : t.position;
            t.position = transform.position - (handle - t.position);
            if (item.Category == TypeItem.Gun) RotateItemToCrosshair();
            else t.localRotation = item.GripRotation;
        }

        /// <summary>A gun keeps its grip until it is used or zoomed; then it looks at the aim point.</summary>
        public void RotateItemToCrosshair()
        {
            var item = targetItem;
            if (item == null || item.data == null || item.Category != TypeItem.Gun) return;
            bool aiming = item.isUse || (item is GunCtr gun && gun.zooming);
            if (!aiming)
            {
                item.transform.localRotation = item.GripRotation;
                return;
            }
            if (crosshair != null) item.transform.LookAt(crosshair.position);
        }
    }
}

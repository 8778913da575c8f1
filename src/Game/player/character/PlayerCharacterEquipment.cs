using Engine;
using Vesk.Controller;
using Vesk.Item;

namespace Vesk.Character
{
    /// <summary>
    /// The item attach points of a character model, and the only way an item is put into or taken out
    /// of a character's hands. It sits above the model, so a model swapped underneath is found again.
    /// </summary>
    public partial class PlayerCharacterEquipment : Behaviour
    {
        public List<AttachEquipItem> lstAttach = new();
        public Transform? _crossHair;

        private readonly List<AttachEquipItem> _scratch = new();

        /// <summary>Stores the owner's aim point and finds the attach points (inactive ones included).</summary>
        public void Init(Transform? crossHair)
        {
            _crossHair = crossHair;
            lstAttach.Clear();
            FindAttachPoints();
        }

        /// <summary>Finds the attach points again when the list is empty or one of them was destroyed (a new model).</summary>
        public void ReinitChangeModel()
        {
            if (lstAttach != null && lstAttach.Count > 0)
            {
                bool intact = true;
                foreach (var a in lstAttach)
                    if (!a) { intact = false; break; }
                if (intact) return;
            }
            lstAttach = new List<AttachEquipItem>();
            FindAttachPoints();
        }

        private void FindAttachPoints()
        {
            _scratch.Clear();
            gameObject.GetComponentsInChildren(true, _scratch);
            lstAttach.AddRange(_scratch);
        }

        /// <summary>Binds the item to the first living attach point of its slot; nothing when none matches.</summary>
        public void EquipItem(ItemCtr? item)
        {
            if (item == null) return;
            ReinitChangeModel();
            foreach (var point in lstAttach)
            {
                if (!point || point.slot != item.attach_slot) continue;
                item.transform.SetParent(point.transform.parent, true);
                point.SetAttachItem(item, _crossHair);
                return;
            }
        }

        /// <summary>Frees the item's attach point and lets the item go into the world.</summary>
        public void UnequipItem(ItemCtr? item)
        {
            if (item == null) return;
            ReinitChangeModel();
            foreach (var point in lstAttach)
            {
                if (point.slot != item.attach_slot) continue;
                point.SetAttachItem(null, _crossHair);
                item.transform.SetParent(OriginShiftManager.DynamicRoot, true);
                item.UnequipItem(this);
                return;
            }
        }

        /// <summary>The first attach point of a slot.</summary>
        public Transform? GetTransformAttach(Attach_slot slot)
        {
            ReinitChangeModel();
            foreach (var point in lstAttach)
                if (point && point.slot == slot) return point.transform;
            return null;
        }
    }
}

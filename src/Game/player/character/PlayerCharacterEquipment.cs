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
        // Room for a figure's attach points (hands, back, head...) from the start: a pooled
        // townsperson's first weapon mid-fight finds them without growing a list.
        public List<AttachEquipItem> lstAttach = new(AttachRoom);
        public Transform? _crossHair;

        private const int AttachRoom = 16;
        private static readonly List<AttachEquipItem> s_scratch = new(AttachRoom);

        /// <summary>Stores the owner's aim point and finds the attach points (inactive ones included).</summary>
        public void Init(Transform? crossHair)
        {
            _crossHair = crossHair;
            if (lstAttach == null) lstAttach = new List<AttachEquipItem>(AttachRoom);
            else lstAttach.Clear();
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
            if (lstAttach == null) lstAttach = new List<AttachEquipItem>(AttachRoom);
            else lstAttach.Clear();
            FindAttachPoints();
        }

        private void FindAttachPoints()
        {
            s_scratch.Clear();
            gameObject.GetComponentsInChildren(true, s_scratch);
            lstAttach.AddRange(s_scratch);
            s_scratch.Clear();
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

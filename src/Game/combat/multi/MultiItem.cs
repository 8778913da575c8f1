using Engine;
using Vesk.Character;

namespace Vesk.Item
{
    /// <summary>
    /// A set of items held as one (a pair of blades): its children are made at every equipping,
    /// each on its own attach point, share the set's id and follow its use flag; they are destroyed
    /// at unequipping.
    /// </summary>
    public class MultiItem : ItemCtr
    {
        public GameObject? model;
        public List<Template> listItemChildPrefab = new();
        public List<ItemCtr> listChildItem = new();

        public override void SetIsUse(bool isUse)
        {
            this.isUse = isUse;
            foreach (var child in listChildItem)
                child?.SetIsUse(isUse);
        }

        public override void EquipItem(GameObject? user, PlayerCharacterEquipment? equipment)
        {
            EquipBase(user);
            model?.SetActive(false);
            foreach (var template in listItemChildPrefab)
            {
                if (template == null) continue;
                var go = template.Instantiate();
                var child = go.GetComponent<ItemCtr>();
                if (child == null) continue;
                child.Init();
                listChildItem.Add(child);
                equipment?.EquipItem(child);
                child.EquipItem(user, equipment);
            }
            foreach (var child in listChildItem)
                child.ID = ID;
            if (user != null)
            {
                transform.SetParent(user.transform, false);
                transform.localPosition = new Vector3(0f, 0.5f, 1f);
                transform.localRotation = Quaternion.Identity;
            }
        }

        public override void UnequipItem(PlayerCharacterEquipment? equipment)
        {
            UnequipBase();
            model?.SetActive(true);
            foreach (var child in listChildItem)
            {
                if (child == null) continue;
                if (equipment != null)
                    equipment.UnequipItem(child);
                else
                    child.UnequipItem(null);
                Destroy(child.gameObject);
            }
            listChildItem.Clear();
        }
    }

    /// <summary>Twin blades: the first blade's damage windows also run the wide slash.</summary>
    public class TwoBlade : MultiItem
    {
        public SlashDamage? slash;

        public override void EquipItem(GameObject? user, PlayerCharacterEquipment? equipment)
        {
            base.EquipItem(user, equipment);
            if (listChildItem.Count > 0)
                listChildItem[0].actionStartHandle = SetAction;
        }

        public void SetAction() => slash?.Damage(user);
    }
}
